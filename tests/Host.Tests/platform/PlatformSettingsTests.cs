using SDK.BaseCore;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class PlatformSettingsTests : IDisposable
{
    private readonly PlatformRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_sample_package_configures_no_endpoint_so_the_event_log_sends_nothing()
    {
        Engine.Resources.folder = null;

        var settings = PlatformSettings.Load();

        Assert.Equal("", settings.EventLogServer);
        PlatformSettings.Current = settings;
        Assert.Equal("", GmLogConstant.POST_URL_JSON);
    }

    [Fact]
    public void Endpoints_come_from_the_resource_and_keys_only_from_the_data_folder()
    {
        File.WriteAllText(Path.Combine(rig.ResourceFolder, "PlatformSettings.json"),
            """{ "eventLogServer": "https://gm.example.com/", "aiHelpDomain": "help.example.com", "secrets": { "aiHelpAppKey": "SHIPPED" }, "aiHelpAppKey": "SHIPPED" }""");
        var shipped = PlatformSettings.Load().Secrets.AIHelpAppKey;
        File.WriteAllText(Path.Combine(rig.DataFolder, "PlatformSecrets.json"), """{ "aiHelpAppKey": "K-1", "errorLogTokenKey": "0123456789" }""");

        var settings = PlatformSettings.Load();
        PlatformSettings.Current = settings;

        Assert.Equal(("https://gm.example.com/openapi/v1/data/create", "help.example.com"), (GmLogConstant.POST_URL_JSON, settings.AIHelpDomain));
        Assert.Equal("", shipped);
        Assert.Equal(("K-1", "0123456789", ""), (settings.Secrets.AIHelpAppKey, settings.Secrets.ErrorLogTokenKey, settings.Secrets.AppsFlyerDevKey));
    }

    [Fact]
    public void An_unreadable_keys_file_is_reported_without_its_content_and_leaves_the_keys_empty()
    {
        File.WriteAllText(Path.Combine(rig.DataFolder, "PlatformSecrets.json"), """{ "aiHelpAppKey": "TOP-SECRET" """);

        var settings = PlatformSettings.Load();

        Assert.Equal("", settings.Secrets.AIHelpAppKey);
        var error = Assert.Single(rig.Errors);
        Assert.StartsWith("[PlatformSettings] PlatformSecrets.json is not readable", error);
        Assert.DoesNotContain("TOP-SECRET", error);
    }
}
