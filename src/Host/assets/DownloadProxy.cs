/// <summary>The on-demand bundle downloader.</summary>
// Completed with the asset system.
public class DownloadProxy
{
    public static DownloadProxy Instance { get; } = new();
}
