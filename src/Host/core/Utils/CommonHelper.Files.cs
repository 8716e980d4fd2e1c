/// <summary>File and path helpers that never fail for a missing file.</summary>
public static partial class CommonHelper
{
    public static long GetFileSize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    public static void SafeDeleteFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
            return;
        File.Delete(path);
    }

    /// <summary>The form in which the engine's web requests read a file inside the Android app package.</summary>
    public static string GetWebRequestPath(string path) => "jar:file://" + path;
}
