using System.Text.Json;
using System.Text.Json.Nodes;
using SDK.BaseCore;
using Utils;

/// <summary>Framework module holding the client parameters of the last successful request and answering questions about them.</summary>
public class GMClientParamModule : GameBaseModule
{
    private const string UpdateModeKey = "__UPDATE_MODE__";
    private const string DefaultUpdateMode = "outer";
    private const string Open = "1";

    public JsonObject? gmClientParam;

    public JsonObject? GmClientParam
    {
        get => gmClientParam;
        set => gmClientParam = value;
    }

    /// <summary>The parameter as text (a JSON number in its decimal form); "" when absent or when no parameters are held.</summary>
    public string GetClientParam(string key)
    {
        if (gmClientParam is null || !gmClientParam.TryGetPropertyValue(key, out var value) || value is null)
            return "";
        return value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
    }

    /// <summary>The resource version the server wants for this app build and update channel.</summary>
    public string GetClientPatchVersion() => GetClientParam(PatchVersionKey());

    /// <summary>Whether the start-up resource update runs: opened by "isOpenFan", skipped on the first open by "isOpenFirstPass".</summary>
    public bool IsNeedCheckPatch()
    {
        if (GameLauncher.isNetPrivate)
            return false;
        if (GetClientParam("isOpenFan") != Open)
            return false;
        return GetClientParam("isOpenFirstPass") != Open || !SDKManager.Instance.FirstOpen;
    }

    /// <summary>platform + "_" + version with build number + "_" + update mode + "_resversion".</summary>
    public static string PatchVersionKey() =>
        string.Join("_", PlatformUtils.GetPlatformName(), GameLauncher.versionWithNumber,
            StorageUtils.GetString(UpdateModeKey, DefaultUpdateMode), MavSetting.res_version_key);
}
