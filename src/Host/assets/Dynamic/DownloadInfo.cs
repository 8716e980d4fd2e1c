/// <summary>One queued download of an on-demand bundle.</summary>
public class DownloadInfo
{
    public DownloadInfo(string name, string version, string md5, DynamicUpdateType updateType, Action<bool>? callBack)
    {
        m_downLoadTimes = 1;
        Name = name;
        Version = version;
        Md5 = md5;
        this.callBack = callBack;
        UpdateType = updateType;
        SortOrder = updateType switch
        {
            DynamicUpdateType.DATA_TABLE => 100,
            DynamicUpdateType.SPLIT => 99,
            _ => 0,
        };
        FullFileName = DynamicResourceLists.PathInDownloadFolder(name);
    }

    public string Name { get; }

    public string Version { get; }

    public string Md5 { get; }

    public bool Finished { get; set; }

    public DynamicUpdateType UpdateType;

    public uint SubSortOrder { get; set; }

    public int SortOrder { get; set; }

    public string FullFileName;

    public bool IsNeedQuickDownLoad { get; set; }

    public float downloadProgress { get; set; }

    public Action<bool>? callBack { get; set; }

    public int m_downLoadTimes { get; set; }

    public bool m_isDownSuccess { get; set; }

    public bool IsDataTableType() => UpdateType == DynamicUpdateType.DATA_TABLE;

    public bool IsUpdateType() => UpdateType == DynamicUpdateType.UPDATE;

    public bool IsSplitType() => UpdateType == DynamicUpdateType.SPLIT;

    public bool IsVideoType() => UpdateType == DynamicUpdateType.VIDEO;

    public bool IsNeedDownLoadAgain() => !m_isDownSuccess && m_downLoadTimes < 4;

    public int GetStreamFragmentSize() => IsNeedQuickDownLoad || IsDataTableType() ? 8192 : 4096;

    /// <summary>The address on the content servers; always a bundle, whatever extension the name has.</summary>
    public string GetDownloadUrl()
    {
        var point = Name.LastIndexOf('.');
        var stem = point < 0 ? Name : Name[..point];
        var url = DownLoadConstant.CULRelease + "/vey/dyresource/" + PlatformUtils.GetPlatformName() + "/" + stem + MavSetting.bundleExtension;
        Log.Info(string.Format("GetDownloadUrl, url = {0}", url));
        return url;
    }

    public void CallBackAction(bool success)
    {
        m_isDownSuccess = success;
        m_downLoadTimes++;
        Finished = true;
        callBack?.Invoke(success);
    }
}
