using com.framework.core;
using Engine;
using Engine.Networking;

/// <summary>File helpers of the start-up update.</summary>
public static class BuildHelp
{
    /// <summary>Deletes the folder with its contents when it exists, then creates it empty.</summary>
    public static void RecreateFolder(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, true);
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// When nothing exists at <paramref name="dstPath"/>, copies the package file at <paramref name="relativePath"/>
    /// below the streaming-asset folder there, blocking until the copy is over; a failed copy leaves no file.
    /// </summary>
    public static void CheckAndDownloadFile(string dstPath, string relativePath)
    {
        if (NativeBridge.is_file_exists(dstPath))
            return;
        var source = Application.streamingAssetsPath + "/" + relativePath;
        using var request = new WebRequest(source, WebRequest.kHttpVerbGET, new DownloadHandlerFile(dstPath) { removeFileOnAbort = true });
        request.SendWebRequest().Wait();
        if (request.result != WebRequestResult.Success)
            Log.Error("下载文件失败：" + source + " , error = " + request.error);
    }

    /// <summary>The local script-configuration version: the second "|" field of the configuration version file.</summary>
    // Completed with the asset system: no configuration version file is read yet.
    public static string TryGetLocalConfigVersionFile() => "";
}
