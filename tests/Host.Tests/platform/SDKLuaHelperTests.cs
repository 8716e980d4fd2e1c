using Engine;
using Engine.Native;
using Engine.Services;
using SDK.BaseCore;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class SDKLuaHelperTests : IDisposable
{
    private readonly PlatformRig rig = new();

    public void Dispose()
    {
        rig.Lua.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void A_script_reaches_every_function_with_callbacks_and_tables()
    {
        rig.StartSdk();
        rig.Frame();
        rig.Sdk.InitFirebaseDirectly();
        Application.internetReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        var results = rig.Lua.DoString("""
            local H = CS.SDK.BaseCore.SDKLuaHelper
            H.SetGameUid('20077')
            H.SetAppsFlyerCustomerUserId('20077')
            H.SetFirebaseUid('20077')
            H.GetFirebaseId(function(id) firebaseId = id end)
            H.LogEvent('open', 4)
            H.LogEventWithParam('level_up', { lv = '5' }, 6)
            H.LogCustomPurchase('1.5', 4)
            H.LogPurchase('4.99', 'gem', 4)
            H.LoginGoogleEmail(function(uid) googleUid = uid end)
            H.LoginGooglePlay(function(uid, code) playUid, playCode = uid, code end)
            H.LoginAppleId(function(ok, uid) appleOk = ok end)
            H.LoginGameCenter(function() gameCenter = true end)
            H.SendDataToNative('PM_RequestPushPermission', '')
            H.OnOpenCameraPhoto(20077, 1, 2)
            H.CancelAllNotifications()
            H.SendNotification(3, 'Fleet', 'back home', 60000)
            H.GetFCMToken(function(token) fcm = token end)
            H.OpenIOSReview()
            H.SetScreenBrightness(0.5)
            H.SetConsentData(true, false)
            H.SetNonGdprUser()
            H.FireBaseSetConsentMode({ ad_user_data = '1' })
            H.QuitGame()
            return H.GetVersionCode(), H.GetVersionName(), H.GetAppsFlyerId(), H.GetGAID(), H.GetIDFA(),
                H.GetCountry(), H.GetCountryCode(), H.FirstOpen(), H.GetDataFromNative('PM_getVPN', ''), H.GetNetworkStatus()
            """);
        rig.Pump(() => Global("firebaseId") is not null && Global("playUid") is not null && Global("fcm") is not null);

        Assert.Equal(new object?[] { "1", Application.version, "desktop-af-id", "desktop-gaid", "", "United States", "US", true, "false", 1L }, results);
        Assert.Equal(("desktop-instance", "desktop-play-games-player", "desktop-unverified-play-games-auth-code", "desktop-fcm-token"),
            (Global("firebaseId"), Global("playUid"), Global("playCode"), Global("fcm")));
        Assert.Equal([null, null, null], new[] { Global("googleUid"), Global("appleOk"), Global("gameCenter") });
        Assert.Equal(["open", "level_up", "purchase_success", "af_purchase"], AppsFlyer.events.Skip(1).Select(sent => sent.Name));
        Assert.Equal(new Dictionary<string, string> { ["lv"] = "5" }, AppsFlyer.events[2].Values);
        Assert.Equal([new FirebaseAnalytics.Parameter("lv", "5")], FirebaseAnalytics.events.Single(logged => logged.Name == "level_up").Parameters);
        Assert.Equal(("20077", "20077"), (AppsFlyer.customerUserId, FirebaseAnalytics.userId));
        Assert.Equal(AppsFlyer.Consent.ForNonGdprUser(), AppsFlyer.consentData);
        Assert.Equal(FirebaseAnalytics.ConsentStatus.Granted, Assert.Single(FirebaseAnalytics.consentCalls)[0].Value);
        Assert.Single(LocalNotifications.Ids);
        Assert.Equal(["20077", "PM_RequestPushPermission", "PM_OnUploadPhoto", "PM_SetScreenBrightness"],
            rig.Activity.Calls.Where(call => call.Method is "SetGameUid" or "SDKSendDataToNative").Select(call => call.FuncName));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 0L)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1L)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 2L)]
    public void The_network_status_follows_the_reachability(NetworkReachability reachability, long status)
    {
        Application.internetReachabilityOverride = reachability;

        Assert.Equal(status, rig.Lua.DoString("return CS.SDK.BaseCore.SDKLuaHelper.GetNetworkStatus()")[0]);
    }

    [Fact]
    public void Notifications_before_the_facade_has_an_implementation_do_nothing()
    {
        rig.Lua.DoString("""
            local H = CS.SDK.BaseCore.SDKLuaHelper
            H.CancelAllNotifications()
            H.SendNotification(3, 'Fleet', 'back home', 60000)
            H.GetFCMToken(function(token) fcm = token end)
            """);
        for (var frame = 0; frame < 5; frame++)
            rig.Frame();

        Assert.Empty(LocalNotifications.Ids);
        Assert.Null(Global("fcm"));
        Assert.Empty(rig.ServiceErrors);
    }

    [Fact]
    public void A_table_of_numbers_reaches_the_services_as_texts()
    {
        rig.Lua.DoString("CS.SDK.BaseCore.SDKLuaHelper.LogEventWithParam('level_up', { lv = 5 }, 4)");

        Assert.Equal(new Dictionary<string, string> { ["lv"] = "5" }, AppsFlyer.events[^1].Values);
    }

    private object? Global(string name) => rig.Lua.DoString("return " + name)[0];
}
