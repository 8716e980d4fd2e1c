using Engine;
using Engine.Services;

namespace SDK.AppleIdLogin;

/// <summary>
/// The scene component behind Sign in with Apple. Where the platform offers it, it owns the sign-in manager and
/// pumps its answers each frame, so every answer reaches the scripts on the main thread.
/// </summary>
public class AppleIdLoginBehaviour : Behaviour
{
    private static readonly string _tag = "[AppleIdLogin]";

    private AppleAuthManager? _appleAuthManager;

    public static AppleIdLoginBehaviour? Instance { get; private set; }

    /// <summary>The iOS build always offers Sign in with Apple; elsewhere the device says.</summary>
    public static bool IsSupportedPlatform => PlatformUtils.IsIOSPlatform() || AppleAuthManager.IsCurrentPlatformSupported;

    /// <summary>Signs in; the callback gets (true, user id, identity token) or, after an error, (false, "", "").</summary>
    public void SignInWithApple(Action<bool, string, string>? callback)
    {
        if (!IsSupportedPlatform || _appleAuthManager is null)
        {
            Engine.Debug.LogError(_tag + "SignInWithApple Error, Current Platform Not Supported");
            return;
        }
        _appleAuthManager.LoginWithAppleId(
            credential => callback?.Invoke(true, credential.User, credential.IdentityToken),
            error =>
            {
                Engine.Debug.LogError(_tag + "authorizationErrorCode " + error.Code);
                callback?.Invoke(false, "", "");
            });
    }

    public void InitializeLoginMenu()
    {
        if (_appleAuthManager is null)
        {
            Engine.Debug.Log(_tag + "unsupported Platform !");
            return;
        }
        _appleAuthManager.SetCredentialsRevokedCallback(result => Engine.Debug.Log(_tag + "Received revoked callback " + result));
    }

    /// <summary>The sign-in manager; absent where the platform does not offer Sign in with Apple.</summary>
    public AppleAuthManager? AuthManager => _appleAuthManager;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (!IsSupportedPlatform)
            return;
        _appleAuthManager = new AppleAuthManager(new AppleAuthManager.PayloadDeserializer());
        InitializeLoginMenu();
    }

    protected override void Update() => _appleAuthManager?.Update();

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
