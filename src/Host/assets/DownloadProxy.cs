/// <summary>The on-demand bundle downloader.</summary>
// Stand-in until the asset system: downloads nothing yet.
public class DownloadProxy
{
    public static DownloadProxy Instance { get; } = new();

    /// <summary>Whether the dynamic-resource lists have been read in this process.</summary>
    public bool packageDresVersionLoaded { get; private set; }

    /// <summary>Reads the package's dynamic-resource list once per process.</summary>
    // Stand-in until the asset system: the list is not read, only the once-per-process rule is kept.
    public void LoadPackageDresVersion() => packageDresVersionLoaded = true;
}
