/// <summary>The content bases of the on-demand bundles.</summary>
public static class DownLoadConstant
{
    public static string DATA_TABLE_NAME = "dataTable.zip";

    private static string _cdnUrlDebug = "";
    private static string _cdnUrlRelease = "";

    private static string _debug => MavSetting.ContentServerRoot + "/Android/";

    private static string _release => MavSetting.ContentServerRoot;

    public static string CULDebug
    {
        get
        {
            if (string.IsNullOrEmpty(_cdnUrlDebug))
                _cdnUrlDebug = _debug;
            return _cdnUrlDebug;
        }
    }

    public static string CULRelease
    {
        get
        {
            if (string.IsNullOrEmpty(_cdnUrlRelease))
                _cdnUrlRelease = _release;
            return _cdnUrlRelease;
        }
    }

    /// <summary>Forgets the working copies, so that the next read takes the bases again.</summary>
    internal static void Reset() => _cdnUrlDebug = _cdnUrlRelease = "";
}
