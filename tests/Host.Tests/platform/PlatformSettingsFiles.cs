using SDK.BaseCore;

namespace Host.Tests.platform;

/// <summary>Puts the settings resource and the secrets file of a test's folders in place and loads them, as a start does.</summary>
internal static class PlatformSettingsFiles
{
    public static void Use(PlatformRig rig, string settingsJson, string secretsJson)
    {
        File.WriteAllText(Path.Combine(rig.ResourceFolder, PlatformSettings.ResourceName + ".json"), settingsJson);
        File.WriteAllText(Path.Combine(rig.DataFolder, PlatformSettings.SecretsFileName), secretsJson);
        PlatformSettings.Current = PlatformSettings.Load();
    }
}
