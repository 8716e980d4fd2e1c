namespace Engine.Networking;

/// <summary>
/// Writes the body straight to a file. In append mode a partial (206) answer is appended to what is there;
/// a full answer rewrites the file, so a server that ignores a range request cannot leave a doubled file.
/// </summary>
public class DownloadHandlerFile : DownloadHandler
{
    private readonly string path;
    private readonly bool append;
    private FileStream? file;

    public DownloadHandlerFile(string path, bool append = false)
    {
        this.path = path;
        this.append = append;
    }

    public bool removeFileOnAbort { get; set; }

    public string filePath => path;

    internal override void Begin(long? contentLength, bool partial)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        file = new FileStream(path, append && partial ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    internal override void Receive(ReadOnlySpan<byte> bytes) => file!.Write(bytes);

    internal override void Complete() => Close();

    internal override void Abort()
    {
        Close();
        if (removeFileOnAbort && File.Exists(path))
            File.Delete(path);
    }

    public override byte[]? data => null;

    public override void Dispose()
    {
        Close();
        base.Dispose();
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
    }
}
