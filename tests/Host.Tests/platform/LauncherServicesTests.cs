using Engine;
using Engine.Services;
using Host.Tests.core;
using SDK.AIHelp;
using SDK.BaseCore;
using SDK.ILocalization;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class LauncherServicesTests : IDisposable
{
    private readonly LauncherRun run = new();
    private readonly LogCapture log = new();

    public LauncherServicesTests()
    {
        ResetServices();
        var translations = Path.Combine(Engine.Resources.folder, TranslationService.ResourceFolder);
        Directory.CreateDirectory(translations);
        File.WriteAllText(Path.Combine(translations, "en.json"), "{\"hello\":\"Hello\"}");
        File.WriteAllText(Path.Combine(Engine.Resources.folder, PlatformSettings.ResourceName + ".json"),
            "{\"aiHelpDomain\":\"vey.aihelp.example\",\"aiHelpAppIdAndroid\":\"vey_platform_1\"}");
        File.WriteAllText(Path.Combine(LauncherRun.DataFolder, PlatformSettings.SecretsFileName),
            "{\"aiHelpAppKey\":\"VEY_app_1\",\"translationAppKey\":\"translation-key\"}");
        PlatformSettings.Current = null;
    }

    public void Dispose()
    {
        ResetServices();
        PlatformSettings.Current = null;
        GameLauncher.deviceUuid = null;
        log.Dispose();
        run.Dispose();
    }

    private static void ResetServices()
    {
        TranslationService.Reset();
        SupportService.Reset();
        ILocalizationManager.Reset();
        AIHelpManager.Reset();
    }

    [Fact]
    public void The_launcher_starts_translation_and_support_and_answers_the_support_start_on_the_main_thread()
    {
        GameLauncher.deviceUuid = "dev1";

        run.Start();
        Pump.Until(() => ILocalizationManager.IsReady() && log.Conditions.Any(line => line.StartsWith("AIHelp OnInit: ", StringComparison.Ordinal)),
            run.Frame, "the services' start");
        AIHelpManager.Show("E002");

        Assert.Equal("Hello", ILocalizationManager.GetString("hello"));
        Assert.Contains("AIHelp OnInit: dev1, , , , ", log.Conditions);
        Assert.Equal(["Start", "UpdateLanguage", "Show"], SupportService.calls.Select(call => call.Name));
        Assert.Equal("en", SupportService.language);
    }
}
