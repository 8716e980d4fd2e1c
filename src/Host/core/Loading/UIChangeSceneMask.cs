using Engine;

/// <summary>The cloud transition: clouds cover the screen while its controller's "open" parameter changes, and clear at the end of the open clip.</summary>
public class UIChangeSceneMask : Behaviour
{
    public const string OpenParameter = "open";

    public Animator? _animator;
    public SceneObject[] clouds = [];
    public Action? OnCloudOpened;
    public Action? OnCloudClosed;

    protected override void Awake() => SetCloudsVisible(false);

    public void OpenCloud(Action? onOpened)
    {
        SetCloudOpen(true);
        OnCloudOpened = onOpened;
    }

    public void CloseCloud(Action? onClosed)
    {
        SetCloudOpen(false);
        OnCloudClosed = onClosed;
    }

    public void SetCloudOpen(bool open)
    {
        if (_animator is null || _animator.GetBool(OpenParameter) == open)
            return;
        SetCloudsVisible(true);
        _animator.SetBool(OpenParameter, open);
    }

    /// <summary>The open clip's end event.</summary>
    public void OnCloudOpenAnimEnd()
    {
        SetCloudsVisible(false);
        OnCloudOpened?.Invoke();
    }

    /// <summary>The close clip's end event; the clouds stay, covering the screen.</summary>
    public void OnCloudCloseAnimEnd() => OnCloudClosed?.Invoke();

    private void SetCloudsVisible(bool visible)
    {
        foreach (var cloud in clouds)
            cloud.SafeSetActiveSelf(visible);
    }
}
