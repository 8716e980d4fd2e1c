using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Assets;
using Engine.Native;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
if (options.DataFolder is not null && HostOptions.DataFolderProblem(options.DataFolder) is { } problem)
{
    Console.Error.WriteLine($"--data {options.DataFolder}: {problem}");
    return 2;
}
options.ApplyContentRoot();

AppInfo.Apply();
if (options.DataFolder is not null)
    Application.SetDataPath(Path.GetFullPath(options.DataFolder));
PlayerPrefs.Open(Application.persistentDataPath);

IBackend backend;
try
{
    backend = options.Headless
        ? new HeadlessBackend(options.Width, options.Height)
        : new RaylibBackend(options.Width, options.Height, Application.productName);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"{e.Message} (run with --headless to go without a window)");
    return 1;
}

// Ctrl+C and a polite kill end the run as closing the window does: quit notices, final saves, the event log's drain.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
var exitCode = 0;
using (backend)
{
    var loop = new EngineLoop(backend);
    TypeRegistry.Register(typeof(GameLauncher).Assembly);
    Vey.Collect.AssetCollector.Init();
    NativePlatform.currentActivity = new DesktopNativeActivity();
    Application.quitting += PlayerPrefs.SaveIfChanged;
    EngineObject.DontDestroyOnLoad(new SceneObject("DebugLogSave", typeof(Vey.DebugLogSaveComponent)));
    FirstScene.Build();
    if (options.Headless)
        AssetsUpdate.ScriptsFailed += _ => Application.Quit(1);
    var logged = false;
    if (options.UntilLog is { } awaited)
    {
        // The frame in which the line is logged still completes, and draws, before the loop sees the request.
        Debug.logMessageReceived += (condition, _, _) =>
        {
            if (logged || !condition.Contains(awaited, StringComparison.Ordinal))
                return;
            logged = true;
            Application.Quit();
        };
    }
    loop.Run(options.Frames);
    exitCode = Application.exitCode;
    if (options.UntilLog is not null && !logged)
    {
        Console.Error.WriteLine($"the run ended before a log line contained \"{options.UntilLog}\"");
        exitCode = 1;
    }
    if (options.ScreenshotPath is not null && !backend.SaveScreenshot(options.ScreenshotPath))
    {
        Console.Error.WriteLine($"could not save a screenshot to {options.ScreenshotPath}{(backend.IsHeadless ? " (headless runs draw nothing)" : "")}");
        exitCode = 1;
    }
}
return exitCode;

static void QuitOnSignal(PosixSignalContext context)
{
    // A second signal, while the orderly quit runs, ends the process at once.
    if (Application.quitRequested)
        return;
    context.Cancel = true;
    Application.Quit();
}
