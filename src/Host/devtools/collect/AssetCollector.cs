using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Assets;
using SDK.BaseCore;

namespace Vey.Collect;

/// <summary>
/// Records which assets a running client uses and reports each one once per run to the asset-statistics service,
/// batch by batch. Only builds with the switch ENABLE_COLLECT keep the calls of <see cref="Init"/> and <see cref="Add"/>.
/// </summary>
public static class AssetCollector
{
    public const float COLLECT_INTERNAL = 10.0f;
    public const string UploadPath = "/api/assets/UpsertDataGroup";

    /// <summary>How many entries of failed uploads wait for the next one; beyond, the oldest are dropped.</summary>
    public const int MaxPending = 10_000;

    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static HashSet<uint> _assetHashSet = new();
    private static string _url = "";
    private static AssetDataGroup? _group;
    private static readonly List<(uint Hash, string Info)> _pending = new();

    [Conditional("ENABLE_COLLECT")]
    public static void Init()
    {
        if (_group is not null || ReadClientInfo() is not { } info)
            return;
        if (!PlatformSettings.IsSecureEndpoint(info.collectUrl))
        {
            Log.Warning("[客户端数据收集] collectUrl is neither https nor a loopback address: nothing is collected");
            return;
        }
        HttpUtility.httpUrl = info.collectUrl!.TrimEnd('/');
        _group = new AssetDataGroup { Branch = info.branch, Version = info.version, Device = info.deviceType };
        _assetHashSet = new HashSet<uint>();
        _url = HttpUtility.httpUrl + UploadPath;
        var host = HttpUtility.RoutineContainer;
        host.AddTimer(COLLECT_INTERNAL, Upload);
        host.focused += Upload;
        Log.Info("[客户端数据收集] 运行时资源收集器已启动");
    }

    [Conditional("ENABLE_COLLECT")]
    public static void Add(uint hash, string assetPath)
    {
        if (_group is null || hash == 0 || string.IsNullOrEmpty(assetPath) || !_assetHashSet.Add(hash))
            return;
        _group.Infos.Add(assetPath);
        _group.Hashs.Add(hash);
    }

    /// <summary>Whether <see cref="Init"/> has started the collector.</summary>
    internal static bool IsRunning => _group is not null;

    /// <summary>How many entries of failed uploads wait for the next upload.</summary>
    internal static int PendingCount => _pending.Count;

    /// <summary>Forgets the running collector, so a new engine run can start it again.</summary>
    internal static void ResetRun()
    {
        _group = null;
        _assetHashSet = new HashSet<uint>();
        _pending.Clear();
        _url = "";
        HttpUtility.httpUrl = "";
    }

    // Entries of failed uploads go in front of this one; the set keeps them from being collected anew.
    private static void Upload()
    {
        if (_group is null || _group.Hashs.Count + _pending.Count == 0)
            return;
        var batch = _pending.Concat(_group.Hashs.Zip(_group.Infos, (hash, info) => (Hash: hash, Info: info))).ToList();
        _pending.Clear();
        _group.Hashs.Clear();
        _group.Infos.Clear();
        var body = new AssetDataGroup
        {
            Branch = _group.Branch,
            Version = _group.Version,
            Device = _group.Device,
            Hashs = batch.ConvertAll(entry => entry.Hash),
            Infos = batch.ConvertAll(entry => entry.Info),
        };
        HttpUtility.CreateData(_url, JsonSerializer.Serialize(body, Compact), taken =>
        {
            if (!taken)
                KeepForNextUpload(batch);
        });
    }

    private static void KeepForNextUpload(List<(uint Hash, string Info)> batch)
    {
        _pending.InsertRange(0, batch);
        var excess = _pending.Count - MaxPending;
        if (excess <= 0)
            return;
        _pending.RemoveRange(0, excess);
        Log.Warning($"[客户端数据收集] {excess} asset entries dropped: the service has not taken them");
    }

    private static ClientInfo? ReadClientInfo()
    {
        var bytes = Resources.LoadBytes(ClientInfo.ResourceName);
        var info = bytes is null ? null : DataAssetSerializer.Read(bytes, TypeRegistry.NameOf(typeof(ClientInfo)), null, ClientInfo.ResourceName) as ClientInfo;
        if (info is null)
            Log.Warning("[客户端数据收集] no readable client information \"" + ClientInfo.ResourceName + "\": nothing is collected");
        return info;
    }
}
