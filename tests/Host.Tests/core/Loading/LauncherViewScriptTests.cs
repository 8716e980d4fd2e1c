using Host.Tests.scripting;

namespace Host.Tests.core.Loading;

[Collection(EngineCollection.Name)]
public sealed class LauncherViewScriptTests : IDisposable
{
    private readonly ScriptHost host = new();
    private readonly DirectoryInfo prefs = Directory.CreateTempSubdirectory("launcher-script-prefs-");

    public LauncherViewScriptTests() => Engine.PlayerPrefs.Open(prefs.FullName);

    public void Dispose()
    {
        host.Dispose();
        prefs.Delete(true);
    }

    [Theory]
    [InlineData("return CS.LoadingType.Login == CS.LoadingType.Login and 'ok'", "ok")]
    [InlineData("return CS.Language.Japanese", "27")]
    [InlineData("return type(CS.GameLoginLoadingModule)", "table")]
    [InlineData("return type(CS.UILoadingMask)", "table")]
    [InlineData("return type(CS.UISwitchSceneEF)", "table")]
    [InlineData("return CS.GameLauncher.Localization:GetLanguageTypeByID(2016)", "47")]
    public void The_scripts_reach_the_launcher_views_and_languages(string chunk, string expected) =>
        Assert.Equal(expected, host.Run(chunk)?.ToString());
}
