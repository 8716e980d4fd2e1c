using com.framework.core;
using Engine;
using MavScript;
using Vey.IO;

/// <summary>The script loader: developer files, updated config and logic scripts, then the packed archive.</summary>
public partial class LuaModule
{
    public const float __DISPOSE_CODE_STREAMING_TIME__ = 60.0f;

    private const string DeveloperScriptFolder = "Assets/GameAsset/Lua/";
    private const string DeveloperScriptExtension = ".lua.txt";
    private const string DebuggerModule = "emmy_core";
    private const string PackageResFolder = "first_resouce/Res/";

    /// <summary>Where the developer folder is resolved from; the working directory when empty. Tests point it elsewhere.</summary>
    internal static string DeveloperRoot = "";

    internal Dictionary<uint, ScriptFileInfo> _codeOffsets = new();
    internal FileStream? _codeStream;
    internal float _disposeCodeStreamTime;

    /// <summary>Reads the archive index "s.bytes", copying it from the app package first when it is missing.</summary>
    public void InitScriptsInfo()
    {
        var path = MavConstDefine.persistentResFolder + "/" + ScriptArchive.IndexFileName;
        BuildHelp.CheckAndDownloadFile(path, PackageResFolder + ScriptArchive.IndexFileName);
        _codeOffsets = NativeBridge.is_file_exists(path) ? ScriptIndexFile.Read(path) : new Dictionary<uint, ScriptFileInfo>();
    }

    /// <summary>
    /// Finds the chunk of module <paramref name="filePath"/>, unscrambled, in the shared read buffer. Only the first
    /// <paramref name="length"/> bytes of <paramref name="buffer"/> are the chunk, and only until the next read.
    /// </summary>
    public bool MyLoader2(ref string filePath, out byte[]? buffer, out int length)
    {
        buffer = null;
        length = 0;
        if (MavSetting.isUserLocalLua)
        {
            buffer = Dev_Loader(ref filePath, out length);
            return buffer is not null;
        }
        buffer = Res_Loader_txt(filePath, out length);
        if (buffer is null)
            return false;
        CommonHelper.D2(buffer, length);
        return true;
    }

    /// <summary>A plain developer file below "Assets/GameAsset/Lua/", used as it is.</summary>
    public byte[]? Dev_Loader(ref string filePath, out int bufferLength)
    {
        bufferLength = 0;
        if (filePath == DebuggerModule)
        {
            Engine.Debug.Log("pass lua debug" + filePath);
            return null;
        }
        var path = DeveloperScriptFolder + filePath.Replace('.', '/') + DeveloperScriptExtension;
        var fullPath = string.IsNullOrEmpty(DeveloperRoot) ? path : Path.Combine(DeveloperRoot, path);
        if (NativeBridge.is_file_exists(fullPath))
            return CustomFileReader.ReadBytes(fullPath, out var buffer, out bufferLength) ? buffer : null;
        Engine.Debug.LogError("lua加载失败：" + fullPath);
        return null;
    }

    /// <summary>The config lookup for config scripts, the logic lookup for all others.</summary>
    public byte[]? Res_Loader_txt(string filePath, out int bufferLength) =>
        MavSetting.IsConfigModule(filePath) ? Res_Loader_txt_config(filePath, out bufferLength) : Res_Loader_txt_logic(filePath, out bufferLength);

    /// <summary>An updated config script in "ConLua", named by the module's key in decimal; else the archive.</summary>
    public byte[]? Res_Loader_txt_config(string filePath, out int bufferLength)
    {
        var path = MavConstDefine.persistentConluaFolder + "/" + ScriptArchive.ModuleKey(filePath);
        return NativeBridge.is_file_exists(path) ? ReadWholeFile(path, out bufferLength) : ReadPackageCode(filePath, out bufferLength);
    }

    /// <summary>An updated logic script stored as a raw file of the resource update; else the archive.</summary>
    public byte[]? Res_Loader_txt_logic(string filePath, out int bufferLength)
    {
        var rawName = GameLauncher.AssetManager?.GetRawFileName(filePath);
        if (rawName is not null)
        {
            var path = MavConstDefine.persistentResFolder + "/" + rawName;
            if (NativeBridge.is_file_exists(path))
                return ReadWholeFile(path, out bufferLength);
        }
        return ReadPackageCode(filePath, out bufferLength);
    }

    /// <summary>
    /// The module's chunk from the packed archive, read through the stream that stays open while scripts load.
    /// An archive shorter than its index claims fails the load with an error naming the module.
    /// </summary>
    public byte[]? ReadPackageCode(string filePath, out int bufferLength)
    {
        bufferLength = 0;
        var key = ScriptArchive.ModuleKey(filePath);
        if (!_codeOffsets.TryGetValue(key, out var info))
        {
            Log.Error(string.Format("获取lua代码偏移数据失败!!! hash = {0}, file = {1}", key, filePath));
            return null;
        }
        var stream = OpenCodeStream();
        if (stream is null)
        {
            Log.Error("lua stream 为空，请检查逻辑!!!");
            return null;
        }
        CheckChunkInArchive(stream, filePath, info);
        if (!CustomFileReader.ReadBytes(stream, info.offset, info.length, out var buffer))
            return null;
        bufferLength = info.length;
        _disposeCodeStreamTime = Time.realtimeSinceStartup + __DISPOSE_CODE_STREAMING_TIME__;
        return buffer;
    }

    private static byte[]? ReadWholeFile(string path, out int bufferLength) =>
        CustomFileReader.ReadBytes(path, out var buffer, out bufferLength) ? buffer : null;

    private FileStream? OpenCodeStream()
    {
        if (_codeStream is not null)
            return _codeStream;
        var path = MavConstDefine.persistentResFolder + "/" + ScriptArchive.BodyFileName;
        BuildHelp.CheckAndDownloadFile(path, PackageResFolder + ScriptArchive.BodyFileName);
        if (NativeBridge.is_file_exists(path))
            _codeStream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        else
            Log.Error("lua 代码加载失败：" + path);
        return _codeStream;
    }

    private static void CheckChunkInArchive(FileStream stream, string filePath, ScriptFileInfo info)
    {
        if (info.offset >= 0 && info.length >= 0 && (long)info.offset + info.length <= stream.Length)
            return;
        throw new InvalidDataException(
            $"script archive {stream.Name} is too short for module \"{filePath}\": its chunk of {info.length} bytes at offset {info.offset} "
            + $"does not fit in the archive's {stream.Length} bytes");
    }

    /// <summary>Closes the archive stream once the idle time after the last read or focus change has passed.</summary>
    private void CloseIdleCodeStream()
    {
        if (_codeStream is null || Time.realtimeSinceStartup <= _disposeCodeStreamTime)
            return;
        _codeStream.Dispose();
        _codeStream = null;
    }
}
