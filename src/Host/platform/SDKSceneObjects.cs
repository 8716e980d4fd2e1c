using Engine;
using Engine.Services;
using SDK.AppleIdLogin;
using SDK.GoogleLogin;

namespace SDK.BaseCore;

/// <summary>
/// The SDK components of the first scene: the AppsFlyer start component with its keys from the platform settings
/// (handed to the launcher), Google sign-in and Sign in with Apple. They hang under the launcher's object, so they
/// are kept across scene loads with it.
/// </summary>
public static class SDKSceneObjects
{
    public static void AddTo(GameLauncher launcher)
    {
        var settings = PlatformSettings.Current;
        var appsFlyer = Child(launcher, "AppsFlyerObject", typeof(AppsFlyerObjectScript)).GetComponent<AppsFlyerObjectScript>()!;
        appsFlyer.devKey = settings.Secrets.AppsFlyerDevKey;
        appsFlyer.appID = settings.AppsFlyerAppId;
        launcher._appsFlyerObjectScript = appsFlyer;
        Child(launcher, "GoogleLogin", typeof(GoogleLoginManager));
        Child(launcher, "AppleIdLogin", typeof(AppleIdLoginBehaviour));
    }

    private static SceneObject Child(GameLauncher launcher, string name, Type component)
    {
        var child = new SceneObject(name, component);
        child.transform.SetParent(launcher.transform, false);
        return child;
    }
}
