/// <summary>A node for a zipped script-logic update; nothing in the start-up update creates one.</summary>
public class ProcessNodeLuaLogic : ProcessNodeBase
{
    private const string ArchiveName = "LuaLogic.zip";
    private const string LuaFolder = "first_resouce/Lua";

    public ProcessNodeLuaLogic(ProcessTreeBlackMav blackBoard, Action? action)
        : base(blackBoard, action)
    {
    }

    public override int ProcessTotalCount() => 1;

    public override void OnStart() => Finish();

    public bool IsNewestVersion() => true;

    public void TryDownLoadLuaLogic()
    {
        var url = _treeBlackBoard.url_lua_logic_zip_cdn;
        if (string.IsNullOrEmpty(url))
            return;
        var folder = MavConstDefine.persistentDataPath + "/" + MavSetting.tmpLuaLogicFolder;
        BuildHelp.RecreateFolder(folder);
        GameLauncher.HttpRequestModule?.RequestDownloadFile(url, string.Format("{0}/{1}", folder, ArchiveName), OnRequestCallback, 3, OnDownLoadProgress);
    }

    public void OnDownLoadProgress(string url, float progress, object? flag, ulong deltaBytes) => _processValue = progress;

    /// <summary>Only a complete archive is unpacked, since unpacking empties the script folder first.</summary>
    public void OnRequestCallback(bool isSuccess, object? args, object? data, string content, object? flag)
    {
        if (isSuccess && args is string path)
            ToUnZip(path);
        Finish();
    }

    public void ToUnZip(string zip_path) => BuildHelp.UnZip(zip_path, string.Format("{0}/{1}", MavConstDefine.persistentDataPath, LuaFolder));

    public void ToWriteTempFileLuaLogicDownLoadFinish()
    {
    }

    public void ToWriteTempFileLuaLogicUnZipFinish()
    {
    }

    public void ToWriteVersionFileLuaLogicUpdateFinish()
    {
    }
}
