using Engine;
using Engine.Services;
using Host.Tests.core;
using SDK.AppleIdLogin;
using SDK.BaseCore;
using SDK.GoogleLogin;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class FirstSceneSdkTests : IDisposable
{
    private readonly LauncherRun run = new();

    public FirstSceneSdkTests()
    {
        File.WriteAllText(Path.Combine(Resources.folder!, "PlatformSettings.json"),
            """{ "appsFlyerAppId": "id.brinefall", "googleWebClientId": "desktop.apps.googleusercontent.com" }""");
        File.WriteAllText(Path.Combine(LauncherRun.DataFolder, PlatformSettings.SecretsFileName), """{ "appsFlyerDevKey": "dev-key" }""");
        PlatformSettings.Current = null;
        AppsFlyer.Reset();
    }

    public void Dispose()
    {
        run.Dispose();
        PlatformSettings.Current = null;
        AppsFlyer.Reset();
    }

    [Fact]
    public void The_first_scene_carries_the_sign_in_components_and_the_launcher_starts_AppsFlyer_with_its_keys()
    {
        var launcher = run.Start();

        var appsFlyer = launcher._appsFlyerObjectScript!;
        Assert.Same(launcher.transform, appsFlyer.transform.parent);
        Assert.Equal(("dev-key", "id.brinefall", false), (appsFlyer.devKey, appsFlyer.appID, appsFlyer.firstOpen));
        Assert.True(AppsFlyer.isStarted);
        Assert.Contains(("init_appsflyer_success", GameLauncher.deviceUuid), GameLauncher.GmLogEventManager!.PendingRecords);
        Assert.True(GoogleLoginManager.IsInit());
        Assert.Equal("desktop.apps.googleusercontent.com", GoogleLoginManager.Instance!.webClientId);
        Assert.True(AppleIdLoginBehaviour.Instance.IsAlive());
        Assert.True(SDKManager.Instance._initEnd);
    }
}
