namespace Engine.Video;

/// <summary>
/// Video playback is not supported on this engine: <see cref="Prepare"/> reports the error "video playback is not
/// supported" through <see cref="errorReceived"/> on the next frame, and the player never becomes prepared.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public const string NotSupportedMessage = "video playback is not supported";

    private bool errorDue;

    public delegate void EventHandler(VideoPlayer source);

    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    public string url { get; set; } = "";

    public bool isPrepared => false;

    public bool isPlaying => false;

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    public double time => 0;

    /// <summary>Never raised: no video ever gets prepared, so subscribers are not kept.</summary>
    public event EventHandler? prepareCompleted
    {
        add { }
        remove { }
    }

    public event ErrorEventHandler? errorReceived;

    public void Prepare() => errorDue = true;

    /// <summary>Prepares first, so the same error follows.</summary>
    public void Play() => Prepare();

    public void Pause()
    {
    }

    public void Stop() => errorDue = false;

    protected internal override void Update()
    {
        if (!errorDue)
            return;
        errorDue = false;
        foreach (var handler in Delegate.EnumerateInvocationList(errorReceived))
        {
            try
            {
                handler(this, NotSupportedMessage);
            }
            catch (Exception e)
            {
                Debug.LogException(e, this);
            }
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        errorReceived = null;
        errorDue = false;
    }
}
