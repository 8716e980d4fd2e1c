using Engine;
using Engine.Services;
using SDK.AppleIdLogin;
using SDK.BaseCore;
using SDK.GoogleLogin;
using TestSupport;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class SignInTests : IDisposable
{
    private readonly PlatformRig rig = new();
    private readonly List<SceneObject> objects = new();
    private EngineRun? engine;

    public SignInTests() => PlatformSettings.Current = new PlatformSettings { GoogleWebClientId = "desktop.apps.googleusercontent.com" };

    public void Dispose()
    {
        foreach (var created in objects)
            EngineObject.DestroyImmediate(created);
        engine?.Loop.Quit();
        rig.Dispose();
    }

    [Fact]
    public void Without_the_Google_component_the_sign_in_does_nothing()
    {
        var called = false;

        rig.Sdk.LoginGoogleEmail((_, _) => called = true);
        Frames(5);

        Assert.False(called);
        Assert.Empty(GoogleSignIn.calls);
    }

    [Fact]
    public void The_silent_sign_in_at_creation_calls_no_script_and_a_new_install_has_no_account_for_it()
    {
        var google = CreateGoogle();
        rig.Pump(() => GoogleSignIn.pendingSignIns == 0 && DispatchedErrors().Any());

        Assert.True(GoogleLoginManager.IsInit());
        Assert.Equal(["SignInSilently"], GoogleSignIn.calls);
        Assert.Equal(["OnAuthenticationFinished task IsFaulted: no account has signed in on this device"], DispatchedErrors());
        Assert.Equal(("desktop.apps.googleusercontent.com", true, false),
            (GoogleSignIn.configuration!.WebClientId, GoogleSignIn.configuration.RequestIdToken, GoogleSignIn.configuration.UseGameSignIn));
        Assert.NotNull(google);
    }

    [Fact]
    public void A_second_sign_in_replaces_the_first_continuation_which_answers_on_the_main_thread_after_a_tenth_of_a_second()
    {
        var google = CreateGoogle();
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(string Who, string UserId, string Token, int Thread)>();
        var analytics = AppsFlyer.events.Count;

        rig.Sdk.LoginGoogleEmail((user, token) => answers.Add(("first", user, token, Environment.CurrentManagedThreadId)));
        rig.Sdk.LoginGoogleEmail((user, token) => answers.Add(("second", user, token, Environment.CurrentManagedThreadId)));
        SpinWait.SpinUntil(() => GoogleSignIn.pendingSignIns == 0, TimeSpan.FromSeconds(10));
        rig.Frame(0.05f);
        var early = answers.Count;
        rig.Frame(0.06f);
        Frames(3);

        Assert.Equal(0, early);
        Assert.Equal([("second", GoogleSignIn.DesktopUserId, GoogleSignIn.DesktopIdToken, mainThread)], answers);
        Assert.StartsWith("desktop-unverified-", answers[0].Token);
        Assert.Equal(["SignInSilently", "SignOut", "SignIn", "SignOut", "SignIn"], GoogleSignIn.calls);
        Assert.Equal(["email_google", "email_google"], AppsFlyer.events.Skip(analytics).Select(sent => sent.Name));
        Assert.NotNull(google);
    }

    [Theory]
    [InlineData(GoogleSignIn.Outcome.Canceled, "OnAuthenticationFinished task IsCanceled")]
    [InlineData(GoogleSignIn.Outcome.Faulted, "OnAuthenticationFinished task IsFaulted: the sign-in failed")]
    public void A_cancelled_or_failed_Google_sign_in_logs_and_calls_nothing(GoogleSignIn.Outcome outcome, string error)
    {
        CreateGoogle();
        rig.Pump(() => GoogleSignIn.pendingSignIns == 0 && DispatchedErrors().Any());
        GoogleSignIn.outcome = outcome;
        var called = false;
        var analytics = AppsFlyer.events.Count;

        rig.Sdk.LoginGoogleEmail((_, _) => called = true);
        rig.Pump(() => GoogleSignIn.pendingSignIns == 0 && DispatchedErrors().Count() == 2);
        Frames(10);

        Assert.Equal(error, DispatchedErrors().Last());
        Assert.False(called);
        Assert.Equal(analytics, AppsFlyer.events.Count);
    }

    public static TheoryData<PlayGamesPlatform.SignInStatus, PlayGamesPlatform.SignInStatus, int, int[]> PlayGames => new()
    {
        { PlayGamesPlatform.SignInStatus.Success, PlayGamesPlatform.SignInStatus.Canceled, 0, [0] },
        { PlayGamesPlatform.SignInStatus.InternalError, PlayGamesPlatform.SignInStatus.Success, 1, [0] },
        { PlayGamesPlatform.SignInStatus.InternalError, PlayGamesPlatform.SignInStatus.Canceled, 1, [2] },
        { PlayGamesPlatform.SignInStatus.Canceled, PlayGamesPlatform.SignInStatus.InternalError, 1, [1] },
    };

    [Theory]
    [MemberData(nameof(PlayGames))]
    public void Play_Games_falls_back_to_the_manual_sign_in_and_answers_its_status_on_the_main_thread(
        PlayGamesPlatform.SignInStatus automatic, PlayGamesPlatform.SignInStatus manual, int manualSignIns, int[] statuses)
    {
        PlayGamesPlatform.automaticStatus = automatic;
        PlayGamesPlatform.manualStatus = manual;
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(int Status, int Thread)>();

        rig.Sdk.PlayGamesAuthenticate(status => answers.Add(((int)status, Environment.CurrentManagedThreadId)));
        var answeredInsideTheCall = answers.Count > 0;
        rig.Pump(() => answers.Count > 0);

        Assert.False(answeredInsideTheCall);
        Assert.Equal(statuses.Select(status => (status, mainThread)), answers);
        Assert.Equal(manualSignIns, PlayGamesPlatform.manualSignIns);
    }

    [Theory]
    [InlineData(PlayGamesPlatform.SignInStatus.Success, true)]
    [InlineData(PlayGamesPlatform.SignInStatus.Canceled, false)]
    [InlineData(PlayGamesPlatform.SignInStatus.InternalError, false)]
    public void The_Play_Games_login_answers_the_player_and_a_server_auth_code_only_on_success(PlayGamesPlatform.SignInStatus manual, bool answered)
    {
        PlayGamesPlatform.automaticStatus = PlayGamesPlatform.SignInStatus.InternalError;
        PlayGamesPlatform.manualStatus = manual;
        var mainThread = Environment.CurrentManagedThreadId;
        (string User, string Code, int Thread)? answer = null;

        rig.Sdk.LoginGooglePlay((user, code) => answer = (user, code, Environment.CurrentManagedThreadId));
        rig.Pump(() => PlayGamesPlatform.manualSignIns == 1);
        Frames(20, pause: true);

        Assert.Equal(answered ? (PlayGamesPlatform.DesktopPlayerId, PlayGamesPlatform.DesktopServerAuthCode, mainThread) : null, answer);
    }

    [Fact]
    public void An_Apple_sign_in_answers_the_user_and_identity_token_from_the_components_update()
    {
        AppleAuthManager.IsCurrentPlatformSupported = true;
        var apple = CreateApple();
        (bool Ok, string User, string Token)? answer = null;

        rig.Sdk.LoginAppleId((ok, user, token) => answer = (ok, user, token));
        SpinWait.SpinUntil(() => apple.AuthManager!.pendingAnswers == 1, TimeSpan.FromSeconds(10));
        var beforeUpdate = answer;
        engine!.Frame();

        Assert.Null(beforeUpdate);
        Assert.Equal((true, AppleAuthManager.DesktopUserId, AppleAuthManager.DesktopIdentityToken), answer);
        Assert.StartsWith("desktop-unverified-", answer!.Value.Token);
    }

    [Theory]
    [InlineData(AppleAuthManager.AuthorizationErrorCode.Canceled)]
    [InlineData(AppleAuthManager.AuthorizationErrorCode.Failed)]
    [InlineData(AppleAuthManager.AuthorizationErrorCode.Unknown)]
    public void An_Apple_error_answers_false_with_empty_texts_and_logs_its_code(AppleAuthManager.AuthorizationErrorCode code)
    {
        PlatformUtils.Profile = PlatformProfile.iOS;
        AppleAuthManager.loginError = code;
        var apple = CreateApple();
        (bool Ok, string User, string Token)? answer = null;

        rig.Sdk.LoginAppleId((ok, user, token) => answer = (ok, user, token));
        SpinWait.SpinUntil(() => apple.AuthManager!.pendingAnswers == 1, TimeSpan.FromSeconds(10));
        engine!.Frame();

        Assert.Equal((false, "", ""), answer);
        Assert.Equal(["[AppleIdLogin]authorizationErrorCode " + code], rig.ServiceErrors);
    }

    [Fact]
    public void Off_iOS_the_Apple_sign_in_only_logs_and_the_component_has_no_manager()
    {
        using var log = new TestSupport.LogCapture();
        var apple = CreateApple();
        var called = false;

        rig.Sdk.LoginAppleId((_, _, _) => called = true);

        Assert.Null(apple.AuthManager);
        Assert.False(called);
        Assert.Equal(["[AppleIdLogin]SignInWithApple Error, Current Platform Not Supported"], rig.ServiceErrors);
        apple.InitializeLoginMenu();
        Assert.Contains("[AppleIdLogin]unsupported Platform !", log.Conditions);
    }

    [Fact]
    public void Revoked_credentials_are_logged_from_the_update()
    {
        AppleAuthManager.IsCurrentPlatformSupported = true;
        var apple = CreateApple();
        using var log = new TestSupport.LogCapture();

        apple.AuthManager!.RevokeCredentials("user withdrew");
        engine!.Frame();

        Assert.Contains("[AppleIdLogin]Received revoked callback user withdrew", log.Conditions);
    }

    [Fact]
    public void Game_Center_never_calls_back()
    {
        var called = false;

        rig.Sdk.LoginGameCenter(_ => called = true);
        Frames(5);

        Assert.False(called);
    }

    private GoogleLoginManager CreateGoogle() => Create<GoogleLoginManager>("GoogleLogin");

    /// <summary>The component in a running scene, after its first frame.</summary>
    private AppleIdLoginBehaviour CreateApple()
    {
        engine ??= new EngineRun();
        var apple = Create<AppleIdLoginBehaviour>("AppleIdLogin");
        engine.Frame();
        return apple;
    }

    private T Create<T>(string name) where T : Component
    {
        var created = new SceneObject(name, typeof(T));
        objects.Add(created);
        return created.GetComponent<T>()!;
    }

    private IEnumerable<string> DispatchedErrors()
    {
        Debug.DispatchPending();
        return rig.ServiceErrors;
    }

    private void Frames(int count, bool pause = false)
    {
        for (var frame = 0; frame < count; frame++)
        {
            rig.Frame();
            if (pause)
                Thread.Sleep(2);
        }
    }
}
