using Engine.Networking;

/// <summary>
/// Copies the script archive, its index and the configuration file list out of a new app package, then moves on to
/// AssetsUpdate. Each copy lands in a temporary file that replaces the destination only once all three succeeded; only
/// then is the new version stored, so a start whose copies failed repeats the new-install path next time.
/// </summary>
public class NewPackState : BaseState
{
    private const string ConfigFileList = "/config_filelist.bytes";
    private const string PartialSuffix = ".part";
    private const int UnpackingText = 16;

    public WebRequest? _mainRequest;
    public WebRequest? _offsetRequest;
    public WebRequest? _configRequest;

    public override LaunchStateEnum Name => LaunchStateEnum.NewPack;

    public override bool Updatable => true;

    public override void OnEnter(object? table)
    {
        BuildHelp.RecreateFolder(MavConstDefine.persistentConluaFolder);
        if (GameLauncher.LoadingViewModule is { } loading)
        {
            loading.ShowLoginViewLoading();
            loading.SetLoadingProgress(0f, LoadingType.Unzip, GameLauncher.Localization.GetInnerLanguage(UnpackingText));
        }

        Log.Info("============ start copy lua file ============");
        _mainRequest = StartCopy("/" + MavScript.ScriptArchive.BodyFileName);
        _offsetRequest = StartCopy("/" + MavScript.ScriptArchive.IndexFileName);
        _configRequest = StartCopy(ConfigFileList);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (_mainRequest is null || _offsetRequest is null || _configRequest is null)
            return;
        if (!_mainRequest.isDone)
            GameLauncher.LoadingViewModule?.SetLoadingProgress(_mainRequest.downloadProgress, LoadingType.Unzip);
        if (!_mainRequest.isDone || !_offsetRequest.isDone || !_configRequest.isDone)
            return;
        var copies = new[] { _mainRequest, _offsetRequest, _configRequest };
        _mainRequest = _offsetRequest = _configRequest = null;
        Log.Info("============ end copy lua file ============");
        var succeeded = Array.TrueForAll(copies, copy => copy.result == WebRequestResult.Success);
        foreach (var copy in copies)
            copy.Dispose();
        if (succeeded && PlaceCopies(copies))
            GameLauncher.Instance?.ApplyApplicationVersion();
        try
        {
            Transition(LaunchStateEnum.AssetsUpdate, null);
        }
        finally
        {
            ReportFailure(copies[0], "Lua 代码 解压失败: ", "[NewPackState] Lua 代码 解压失败: ");
            ReportFailure(copies[1], "Lua 代码 偏移文件 解压失败: ", "[NewPackState] Lua 偏移文件 解压失败: ");
            ReportFailure(copies[2], "Lua 配置文件信息解压失败: ", "[NewPackState] Lua 配置文件信息解压失败: ");
            foreach (var copy in copies)
                File.Delete(PartialPath(copy));
        }
    }

    private static WebRequest StartCopy(string file)
    {
        var target = MavConstDefine.persistentResFolder + file + PartialSuffix;
        var request = new WebRequest(MavConstDefine.streamingResFolder + file, WebRequest.kHttpVerbGET, new DownloadHandlerFile(target) { removeFileOnAbort = true });
        request.SendWebRequest();
        return request;
    }

    private static string PartialPath(WebRequest copy) => ((DownloadHandlerFile)copy.downloadHandler!).filePath;

    /// <summary>Moves the finished copies over the destinations; false, logged, when a move fails.</summary>
    private static bool PlaceCopies(WebRequest[] copies)
    {
        try
        {
            foreach (var copy in copies)
            {
                var partial = PartialPath(copy);
                File.Move(partial, partial[..^PartialSuffix.Length], overwrite: true);
            }

            return true;
        }
        catch (IOException e)
        {
            Log.Error("[NewPackState] " + e.Message);
            return false;
        }
    }

    private void ReportFailure(WebRequest request, string record, string message)
    {
        if (request.result == WebRequestResult.Success)
            return;
        GameLauncher.GmLogEventManager?.Record(NameStr, record + request.error);
        Log.Error(message + request.error);
    }
}
