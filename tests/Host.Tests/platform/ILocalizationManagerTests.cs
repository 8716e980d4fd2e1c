using Engine.Services;
using SDK.ILocalization;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class ILocalizationManagerTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly PlatformRig rig;

    public ILocalizationManagerTests()
    {
        rig = new PlatformRig();
        TranslationService.Reset();
        ILocalizationManager.Reset();
        var folder = Path.Combine(rig.ResourceFolder, TranslationService.ResourceFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en.json"), "{\"hello\":\"Hello\",\"bye\":\"Bye\"}");
        File.WriteAllText(Path.Combine(folder, "fr.json"), "{\"hello\":\"Bonjour\"}");
        PlatformSettingsFiles.Use(rig, "{}", "{\"translationAppKey\":\"0123456789abcdef0123456789abcdef\"}");
    }

    public void Dispose()
    {
        TranslationService.Reset();
        ILocalizationManager.Reset();
        rig.Dispose();
    }

    private IEnumerable<string> CallNames => TranslationService.calls.Select(call => call.Name);

    private void AwaitPreparations() =>
        Pump.Until(() => TranslationService.pendingPreparations == 0, () => run.Frame(), "the translations");

    private void StartReady(string language = "en")
    {
        ILocalizationManager.Init(language);
        AwaitPreparations();
        Assert.True(ILocalizationManager.IsReady());
    }

    public static TheoryData<PlatformProfile, bool> Profiles => new()
    {
        { PlatformProfile.Editor, false },
        { PlatformProfile.Android, true },
        { PlatformProfile.iOS, true },
        { PlatformProfile.Other, false },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Init_starts_the_service_only_on_a_device_and_texts_come_once_it_is_prepared(PlatformProfile profile, bool supported)
    {
        PlatformUtils.Profile = profile;

        ILocalizationManager.Init("en");
        var answerInTheStartCall = ILocalizationManager.GetString("hello");
        AwaitPreparations();
        for (var frame = 0; frame < 3; frame++)
            run.Frame();

        Assert.Equal("", answerInTheStartCall);
        Assert.Equal((supported, supported), (ILocalizationManager.IsAvailable(), ILocalizationManager.IsReady()));
        Assert.Equal(supported ? "Hello" : "", ILocalizationManager.GetString("hello"));
        Assert.Equal("", ILocalizationManager.GetString("missing"));
        Assert.Equal("en", ILocalizationManager.CurLang);
        Assert.Equal(
            supported ? ["SetLoggingEnabled", "Start", "SetPreparedHandler"] : [],
            CallNames);
        if (supported)
            Assert.Equal(new TranslationService.Call("Start", "en, True, False"), TranslationService.calls[1]);
    }

    [Fact]
    public void A_new_language_answers_nothing_until_it_is_prepared()
    {
        StartReady();

        ILocalizationManager.SetLanguage("fr");
        var meanwhile = (ILocalizationManager.IsReady(), ILocalizationManager.GetString("hello"));
        AwaitPreparations();

        Assert.Equal((false, ""), meanwhile);
        Assert.True(ILocalizationManager.IsReady());
        Assert.Equal("Bonjour", ILocalizationManager.GetString("hello"));
        Assert.Equal("fr", TranslationService.language);
    }

    [Fact]
    public void The_current_language_again_changes_nothing_and_calls_nothing()
    {
        StartReady();
        var callsBefore = TranslationService.calls.Count;

        ILocalizationManager.SetLanguage("en");

        Assert.Equal(callsBefore, TranslationService.calls.Count);
        Assert.True(ILocalizationManager.IsReady());
    }

    [Fact]
    public void The_makers_Chinese_is_kept_as_luy_so_asking_for_it_twice_tells_the_service_twice()
    {
        StartReady();

        ILocalizationManager.SetLanguage("zh_ORVANE");
        ILocalizationManager.SetLanguage("zh_ORVANE");

        Assert.Equal("luy", ILocalizationManager.CurLang);
        Assert.Equal(2, TranslationService.calls.Count(call => call == new TranslationService.Call("UpdateLanguage", "zh_ORVANE")));
    }

    public static TheoryData<string> FailedLanguages => new() { "fr", "de" };

    [Theory]
    [MemberData(nameof(FailedLanguages))]
    public void A_failed_preparation_stays_not_ready(string language)
    {
        StartReady();
        TranslationService.failures["fr"] = "offline";

        ILocalizationManager.SetLanguage(language);
        AwaitPreparations();
        run.Frame();

        Assert.False(ILocalizationManager.IsReady());
        Assert.Equal("", ILocalizationManager.GetString("hello"));
    }

    [Fact]
    public void Without_an_app_key_the_start_never_succeeds()
    {
        PlatformSettingsFiles.Use(rig, "{}", "{}");

        ILocalizationManager.Init("en");
        AwaitPreparations();

        Assert.True(ILocalizationManager.IsAvailable());
        Assert.False(ILocalizationManager.IsReady());
    }

    [Fact]
    public void User_tags_reach_the_service_only_after_a_successful_start()
    {
        ILocalizationManager.UpdateUserInfo("42", "before");
        StartReady();
        // A second start that fails leaves the language prepared but the service not started.
        TranslationService.failures["en"] = "offline";
        ILocalizationManager.Init("en");
        AwaitPreparations();
        ILocalizationManager.UpdateUserInfo("42", "restarting");
        TranslationService.failures.Clear();
        StartReady();

        ILocalizationManager.UpdateUserInfo("42", "vip");

        Assert.Equal(["vip"], TranslationService.calls.Where(call => call.Name == "UpdateUserTags").Select(call => call.Arguments));
    }

    [Fact]
    public void The_scripts_set_the_switches_and_read_the_language_and_texts()
    {
        StartReady();

        var answers = rig.Lua.DoString("""
            local L = CS.SDK.ILocalization.ILocalizationManager
            L.IsFuncOn = true
            L.IsFuncOnDataReady = true
            return L.CurLang, L.GetString("bye"), L.IsReady(), L.IsAvailable()
            """);

        Assert.Equal(["en", "Bye", true, true], answers);
        Assert.Equal((true, true), ILocalizationManager.ScriptSwitches);
    }

    [Fact]
    public void The_shipped_samples_hold_English_and_Chinese()
    {
        Engine.Resources.folder = null;

        ILocalizationManager.Init("zh_CN");
        AwaitPreparations();
        var chinese = ILocalizationManager.GetString("ui_ok");
        ILocalizationManager.SetLanguage("en");
        AwaitPreparations();

        Assert.Equal(("确定", "OK"), (chinese, ILocalizationManager.GetString("ui_ok")));
    }
}
