using com.framework.core;
using Engine.Networking;

/// <summary>Reads of the app package's files, which on a phone are no plain files and come through the engine's web request.</summary>
public static partial class BuildHelp
{
    private const string PartialCopySuffix = ".part";

    /// <summary>The text of the package copy, waiting for the read; "" with an error log when it cannot be read or is blank.</summary>
    public static string ReadStreamingAssetText(string path)
    {
        var address = PackageAddress(path);
        var data = ReadPackageFile(address);
        var text = data is null ? "" : System.Text.Encoding.UTF8.GetString(data);
        if (string.IsNullOrWhiteSpace(text))
            Log.Error(address + " 加载失败");
        return text;
    }

    /// <summary>The bytes of the package copy, waiting for the read; null with error logs when it cannot be read.</summary>
    public static byte[]? ReadStreamingAssetBytes(string path)
    {
        var address = PackageAddress(path);
        var data = ReadPackageFile(address);
        if (data is null)
            Log.Error(address + " 加载失败");
        return data;
    }

    /// <summary>The text of the persistent copy when there is one, else of the package copy.</summary>
    public static string ReadMavFile(string path)
    {
        var persistent = Path.Combine(MavConstDefine.persistentDataPath, path);
        return NativeBridge.is_file_exists(persistent) ? File.ReadAllText(persistent) : ReadStreamingAssetText(path);
    }

    /// <summary>
    /// When nothing exists at <paramref name="dstPath"/>, copies the package file at <paramref name="relativePath"/>
    /// there, blocking until the copy is over. The copy goes to a temporary file beside the destination that is renamed
    /// over it only once complete, so a failed or interrupted copy never leaves a destination that later calls would keep.
    /// </summary>
    public static void CheckAndDownloadFile(string dstPath, string relativePath)
    {
        if (NativeBridge.is_file_exists(dstPath))
            return;
        var source = MavConstDefine.streamingAssetsPath + "/" + relativePath;
        var partial = dstPath + PartialCopySuffix;
        using var request = new WebRequest(source, WebRequest.kHttpVerbGET, new DownloadHandlerFile(partial) { removeFileOnAbort = true });
        request.SendWebRequest().Wait();
        if (request.result != WebRequestResult.Success)
        {
            Log.Error("下载文件失败：" + source + " , error = " + request.error);
            return;
        }
        File.Move(partial, dstPath, overwrite: true);
    }

    private static string PackageAddress(string path) => Path.Combine(MavConstDefine.streamingAssetsPath, path);

    /// <summary>The bytes of the package file; null, with an error log, when the read failed.</summary>
    private static byte[]? ReadPackageFile(string address)
    {
        using var request = WebRequest.Get(address);
        request.SendWebRequest().Wait();
        if (request.result == WebRequestResult.Success)
            return request.downloadHandler!.data;
        Log.Error("ReadStreamingAssetText: " + address + " " + request.error);
        return null;
    }
}
