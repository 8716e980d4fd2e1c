using Engine.Services;
using SDK.AppleIdLogin;
using SDK.GoogleLogin;

namespace SDK.BaseCore;

/// <summary>
/// The sign-in providers. Each answers with the provider's user id and the proof the game server checks with the
/// provider: the Google id token, the Play Games server auth code or the Apple identity token ("" when it failed).
/// </summary>
public partial class SDKManager
{
    /// <summary>Google sign-in with the player's account; without the sign-in component nothing happens.</summary>
    public void LoginGoogleEmail(Action<string, string>? onLoginSuccess)
    {
        if (GoogleLoginManager.IsInit())
            GoogleLoginManager.Instance!.LoginIn(onLoginSuccess);
    }

    /// <summary>Play Games sign-in; on success the callback gets the player id and a server auth code, otherwise nothing.</summary>
    public void LoginGooglePlay(Action<string, string>? onLoginSuccess) => PlayGamesAuthenticate(status =>
    {
        if (status != PlayGamesPlatform.SignInStatus.Success || onLoginSuccess is null)
            return;
        var games = PlayGamesPlatform.Instance;
        var userId = games.GetUserId();
        games.RequestServerSideAccess(false, code => OnMainThread(() => onLoginSuccess(userId, code ?? "")));
    });

    /// <summary>The automatic Play Games sign-in, falling back to the manual one; the status reaches the main thread.</summary>
    public void PlayGamesAuthenticate(Action<PlayGamesPlatform.SignInStatus> callback) =>
        PlayGamesPlatform.Instance.Authenticate(status => OnMainThread(() =>
        {
            if (status == PlayGamesPlatform.SignInStatus.Success)
            {
                callback(status);
                return;
            }
            PlayGamesPlatform.Instance.ManuallyAuthenticate(manual => OnMainThread(() => callback(manual)));
        }));

    /// <summary>Sign in with Apple; without the component nothing happens.</summary>
    public void LoginAppleId(Action<bool, string, string>? callback) => AppleIdLoginBehaviour.Instance?.SignInWithApple(callback);

    /// <summary>Game Center sign-in is not offered: the callback is never called.</summary>
    public void LoginGameCenter(Action<string>? callback)
    {
    }
}
