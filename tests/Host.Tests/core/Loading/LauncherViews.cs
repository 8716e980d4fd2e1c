using Engine;
using Engine.UI;

namespace Host.Tests.core.Loading;

/// <summary>
/// The launcher's views built by <see cref="LauncherUIBuilder"/> on a headless engine run with a manual clock, with the
/// loading module found through a fresh module manager (the event bus first), over a temporary key-value store and the
/// shipped launcher texts.
/// </summary>
internal sealed class LauncherViews : IDisposable
{
    public const float Step = 0.125f;

    private readonly string folder = Directory.CreateTempSubdirectory("launcher-views-").FullName;

    public LauncherViews()
    {
        Engine = new EngineRun();
        Resources.folder = Path.Combine(RepositoryFolder.Root, "content", "Resources");
        PlayerPrefs.Open(folder);
        GameLauncher.Localization.ReleaseLanguageAsset();
        Modules = new LaunchModuleManager();
        Events = Modules.Add<EventManager>();
        Root = LauncherUIBuilder.Build();
        Loading = Modules.Add<GameLoginLoadingModule>();
    }

    public EngineRun Engine { get; }

    public LaunchModuleManager Modules { get; }

    public EventManager Events { get; }

    public SceneObject Root { get; }

    public GameLoginLoadingModule Loading { get; }

    public UILoginViewLoading View => Loading._uILoginViewLoading!;

    public UILoadingMessageView Box => Loading._uiLoadingMessageView!;

    public Transform DefaultUI => Root.transform.Find("UI/DefaultUI")!;

    public string Percentage => Label("UINewLoadingView/Main/barpanel/m_txt_percentage");

    public string Label(string path) => DefaultUI.Find(path)!.GetComponent<Text>()!.text;

    public bool Shown(string path) => DefaultUI.Find(path)!.sceneObject.activeInHierarchy;

    /// <summary>Runs frames of <see cref="Step"/> seconds for <paramref name="seconds"/> seconds.</summary>
    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++)
            Engine.Frame(Step);
    }

    public void Dispose()
    {
        Resources.folder = null;
        Directory.Delete(folder, recursive: true);
    }
}
