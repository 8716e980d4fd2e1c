using Engine.Networking;

/// <summary>Copies the script archive, its index and the configuration file list out of a new app package, then moves on to AssetsUpdate.</summary>
// Stand-in until the start-up update: the loading view's progress.
public class NewPackState : BaseState
{
    private const string ConfigFileList = "/config_filelist.bytes";

    public WebRequest? _mainRequest;
    public WebRequest? _offsetRequest;
    public WebRequest? _configRequest;

    public override LaunchStateEnum Name => LaunchStateEnum.NewPack;

    public override bool Updatable => true;

    public override void OnEnter(object? table)
    {
        BuildHelp.RecreateFolder(MavConstDefine.persistentConluaFolder);
        Log.Info("============ start copy lua file ============");
        _mainRequest = StartCopy("/" + MavScript.ScriptArchive.BodyFileName);
        _offsetRequest = StartCopy("/" + MavScript.ScriptArchive.IndexFileName);
        _configRequest = StartCopy(ConfigFileList);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (_mainRequest is null || _offsetRequest is null || _configRequest is null)
            return;
        if (!_mainRequest.isDone || !_offsetRequest.isDone || !_configRequest.isDone)
            return;
        var (main, offset, config) = (_mainRequest, _offsetRequest, _configRequest);
        _mainRequest = _offsetRequest = _configRequest = null;
        Log.Info("============ end copy lua file ============");
        GameLauncher.Instance?.ApplyApplicationVersion();
        try
        {
            Transition(LaunchStateEnum.AssetsUpdate, null);
        }
        finally
        {
            ReportFailure(main, "Lua 代码 解压失败: ", "[NewPackState] Lua 代码 解压失败: ");
            ReportFailure(offset, "Lua 代码 偏移文件 解压失败: ", "[NewPackState] Lua 偏移文件 解压失败: ");
            ReportFailure(config, "Lua 配置文件信息解压失败: ", "[NewPackState] Lua 配置文件信息解压失败: ");
            main.Dispose();
            offset.Dispose();
            config.Dispose();
        }
    }

    private static WebRequest StartCopy(string file)
    {
        var target = MavConstDefine.persistentResFolder + file;
        var request = new WebRequest(MavConstDefine.streamingResFolder + file, WebRequest.kHttpVerbGET, new DownloadHandlerFile(target) { removeFileOnAbort = true });
        // The package is local: waiting here costs milliseconds, while an unpaced frame loop would outrun the copy by thousands of frames.
        request.SendWebRequest().Wait();
        return request;
    }

    private void ReportFailure(WebRequest request, string record, string message)
    {
        if (request.result == WebRequestResult.Success)
            return;
        GameLauncher.GmLogEventManager?.Record(NameStr, record + request.error);
        Log.Error(message + request.error);
    }
}
