using Engine;
using Engine.UI;

/// <summary>
/// The scene-switch transition: freezes a capture of the screen in its raw images, plays the show clip, waits for the new
/// scene (at most 5 s after the show clip), plays the in-world clip, then reports over and deactivates itself.
/// </summary>
public class UISwitchSceneEF : Behaviour
{
    public const string ShowClip = "UIMain_SwitchScene_show";
    public const string InWorldClip = "UIMain_SwitchScene_inworld";
    private const float EnterWorldGuard = 5f;

    public Animation? _animation;
    public RawImage[] _rawImage = [];
    public Action? capCall;
    public Action? overCall;
    public float animTime;
    public float animTime2;
    public float nextTime;
    public bool beginPlay;
    public bool enterWorld;
    public int animState;

    protected override void Awake()
    {
        _animation = GetComponent<Animation>();
        _rawImage = GetComponentsInChildren<RawImage>(true);
        animTime = _animation?.GetClip(ShowClip)?.length ?? 0f;
        animTime2 = _animation?.GetClip(InWorldClip)?.length ?? 0f;
    }

    /// <summary>Starts a transition: <paramref name="call"/> runs once the capture shows, <paramref name="over"/> once the in-world clip ended.</summary>
    public void CaprureAndPlay(Action? call, Action? over)
    {
        (capCall, overCall) = (call, over);
        SceneCameraManager.Instance?.GetScreenCapture(OnCaptured);
    }

    public void EnterWorld() => enterWorld = true;

    protected override void Update()
    {
        var now = Time.time;
        if (!beginPlay || now <= nextTime)
            return;
        if (now - nextTime > EnterWorldGuard || (enterWorld && animState == 0))
        {
            _animation?.Play(InWorldClip);
            animState = 1;
            nextTime = now + animTime2;
        }
        else if (animState == 1)
        {
            overCall?.Invoke();
            beginPlay = false;
            sceneObject.SetActive(false);
        }
    }

    private void OnCaptured(Texture2D capture)
    {
        foreach (var image in _rawImage)
            image.texture = capture;
        _animation?.Play(ShowClip);
        beginPlay = true;
        enterWorld = false;
        nextTime = Time.time + animTime;
        capCall?.Invoke();
        animState = 0;
    }
}
