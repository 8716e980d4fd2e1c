/// <summary>The login loading view: a progress bar with the phase's text.</summary>
// Stand-in until the loading screens: keeps what it was last given and draws nothing.
public class UILoginViewLoading
{
    public float Progress { get; private set; }

    public LoadingType LoadingType { get; private set; }

    public string Context { get; private set; } = "";

    public void SetLoadingProgress(float progress, LoadingType loadingType, string context)
    {
        Progress = progress;
        LoadingType = loadingType;
        Context = context;
    }
}
