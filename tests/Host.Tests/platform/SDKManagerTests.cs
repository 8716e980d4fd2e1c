using Engine.Services;
using Engine;
using Microsoft.Extensions.Time.Testing;
using SDK.BaseCore;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class SDKManagerTests : IDisposable
{
    private PlatformRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<PlatformProfile, Type> Implementations => new()
    {
        { PlatformProfile.Editor, typeof(SDKBase) },
        { PlatformProfile.Other, typeof(SDKBase) },
        { PlatformProfile.Android, typeof(SDKForAndroid) },
        { PlatformProfile.iOS, typeof(SDKForIOS) },
    };

    [Theory]
    [MemberData(nameof(Implementations))]
    public void The_platform_picks_the_implementation(PlatformProfile profile, Type expected)
    {
        Restart(profile);

        rig.Sdk.InitSDKInstance();

        Assert.IsType(expected, rig.Sdk.SdkBase, exactMatch: true);
    }

    [Theory]
    [InlineData(PlatformProfile.Android, true)]
    [InlineData(PlatformProfile.Android, false)]
    [InlineData(PlatformProfile.iOS, true)]
    public void Without_an_activity_or_off_Android_queries_answer_empty_and_the_version_code_is_1(PlatformProfile profile, bool withActivity)
    {
        Restart(profile);
        if (!withActivity)
            Engine.Native.NativePlatform.currentActivity = null;
        rig.Sdk.InitSDKInstance();
        var android = profile == PlatformProfile.Android;

        Assert.Equal(android && withActivity ? "false" : "", rig.Sdk.GetDataFromNative("PM_getVPN", ""));
        Assert.Equal("1", rig.Sdk.GetVersionCode());
        Assert.Equal(android ? "0" : "", rig.Sdk.GetPurchaseLocalPrice(""));
        Assert.Equal("", rig.Sdk.GetPurchaseLocalPrice("gems"));
        Assert.Equal(android ? "" : "USD", rig.Sdk.GetPurchaseCurrencyCode("gems"));
    }

    [Fact]
    public void A_failing_activity_call_logs_a_warning_and_answers_empty()
    {
        rig.Activity.ThrowingCall = "PM_getVPN";
        rig.Sdk.InitSDKInstance();

        Assert.Equal("", rig.Sdk.GetDataFromNative("PM_getVPN", ""));

        Assert.Contains(rig.Warnings, warning => warning.Contains("SDKGetDataFromNative failed"));
        Assert.Equal("false", rig.Sdk.GetDataFromNative("PM_getProxy", ""));
    }

    [Theory]
    [InlineData("2.7.15", "2.7.1")]
    [InlineData("1.0.3", "1.0.1")]
    [InlineData("1.2.3.4", "1.2.1.4")]
    [InlineData("1.0", "1.0")]
    public void The_semantic_version_sets_the_third_number_to_1(string version, string expected)
    {
        Application.version = version;

        Assert.Equal(expected, rig.Sdk.GetVersionNameSemantic());
    }

    [Fact]
    public void The_utc_time_stamp_counts_milliseconds_since_1970_on_the_wall_clock()
    {
        Time.wallClock = new FakeTimeProvider(DateTimeOffset.Parse("1970-01-01T00:00:01Z"));

        Assert.Equal(1000, CommonHelper.GetUtcTimeStamp());
    }

    [Fact]
    public void Pay_reaches_the_activity_only_after_its_OnSDKInit_has_been_handled_on_the_main_thread()
    {
        var eventLog = rig.EventLog;
        rig.StartSdk();

        rig.Sdk.SDKPay("{\"skuId\":\"gems\"}");
        Assert.DoesNotContain(rig.Activity.Calls, call => call.Method == "SDKPay");
        Assert.True(rig.Sdk.IsCallingNativeSDK);
        Assert.False(rig.Sdk.SdkBase!.CheckIsInitSDK());

        rig.Frame();
        rig.Sdk.SDKPay("{\"skuId\":\"gems\"}");

        Assert.Equal((int)SDK.BaseCore.PlatformID.Google, rig.Sdk.GetPlatform());
        Assert.Single(rig.Activity.Calls, call => call.Method == "SDKPay" && (string)call.Args[0] == "{\"skuId\":\"gems\"}");
        Assert.Contains(("Start_Loading", ""), eventLog.PendingRecords);
        Assert.Contains(AppsFlyer.events, sent => sent.Name == "Start_Loading");
        Assert.Equal(("United States", "US"), (rig.Sdk.GetCountry(), rig.Sdk.GetCountryCode()));
        Assert.Equal("desktop-gaid", rig.Sdk.GetGAID());
    }

    [Theory]
    [InlineData("0", false, true)]
    [InlineData("", false, true)]
    [InlineData("Google", true, false)]
    public void A_platform_id_that_is_zero_keeps_Pay_off_and_one_that_is_no_number_abandons_the_callback(string platformId, bool error, bool recorded)
    {
        var eventLog = rig.EventLog;
        rig.Activity.PlatformId = platformId;
        rig.StartSdk();

        rig.Frame();
        rig.Sdk.SDKPay("{}");

        Assert.DoesNotContain(rig.Activity.Calls, call => call.Method == "SDKPay");
        Assert.Equal(error, rig.Errors.Any(e => e.StartsWith("TimerTask Exception:")));
        Assert.Equal(recorded, eventLog.PendingRecords.Contains(("Start_Loading", "")));
        Assert.Equal("US", rig.Sdk.GetCountryCode());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("20077", true)]
    public void OnSDKInit_passes_a_stored_login_uid_on_to_the_activity(string uid, bool passed)
    {
        PlayerPrefs.SetString("Setting.LOGIN_UID", uid);
        rig.StartSdk();

        rig.Frame();

        Assert.Equal(passed ? [uid] : [], rig.Activity.Calls.Where(call => call.Method == "SetGameUid").Select(call => call.FuncName));
    }

    [Fact]
    public void The_desktop_activity_answers_the_queries_as_a_device_does_and_first_open_only_on_the_first_run()
    {
        File.WriteAllText(Path.Combine(rig.ResourceFolder, "BuildNumber.txt"), "317\n");
        rig.Sdk.InitSDKInstance();

        Assert.True(rig.Sdk.FirstOpen);
        Assert.Equal("317", rig.Sdk.GetVersionCode());
        Assert.Equal("true", rig.Sdk.GetDataFromNative("PM_getIsFirstOpen", ""));
        Assert.Equal(
            ["true", "false", "false", "false", "false", "", "true"],
            new[] { "PM_CanPushNotifications", "PM_IsOpenFromNotice", "PM_getIsInChina", "PM_getVPN", "PM_getProxy", "PM_getIDFA", "PM_getIsFirstOpen" }
                .Select(name => rig.Sdk.GetDataFromNative(name, "")));

        Engine.Native.NativePlatform.currentActivity = new Engine.Native.DesktopNativeActivity();
        rig.Sdk.InitSDKInstance();

        Assert.False(rig.Sdk.FirstOpen);
    }

    [Fact]
    public void QuitGame_asks_the_activity_to_quit_after_half_a_second_of_game_time()
    {
        rig.Sdk.InitSDKInstance();

        SDKLuaHelper.QuitGame();
        rig.Frame(0.4f);
        var early = (Application.quitRequested, QuitCommands());
        rig.Frame(0.11f);

        Assert.Equal((false, 0), early);
        Assert.Equal((true, 1), (Application.quitRequested, QuitCommands()));
    }

    private int QuitCommands() => rig.Activity.Calls.Count(call => call.Method == "SDKSendDataToNative" && call.FuncName == "PM_QuitGame");

    private void Restart(PlatformProfile profile)
    {
        rig.Dispose();
        rig = new PlatformRig(profile);
    }
}
