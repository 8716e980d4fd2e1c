/// <summary>The on-demand bundle downloader.</summary>
// Stand-in until the asset system: downloads nothing yet.
public class DownloadProxy
{
    public static DownloadProxy Instance { get; } = new();
}
