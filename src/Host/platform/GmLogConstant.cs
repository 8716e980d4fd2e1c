using SDK.BaseCore;

/// <summary>Settings of the event log.</summary>
public static class GmLogConstant
{
    public const string POST_PATH = "/openapi/v1/data/create";
    public const string LOCAL_CACHE_DIR = "RecordCache";
    public const string LOCAL_CACHE_LOG_FILE = "gm_log_event_cache.txt";
    public const float SAVE_CACHE_TIMING_SECOND = 20f;

    /// <summary>The per-frame countdown start: records are taken while it runs from here down to 0, so 4 a frame.</summary>
    public const int MAX_RECORD_COUNT_FRAME = 3;

    /// <summary>The event-data endpoint on the configured server; empty while no server is configured.</summary>
    public static string POST_URL_JSON
    {
        get
        {
            var server = PlatformSettings.Current.EventLogServer;
            return string.IsNullOrEmpty(server) ? "" : server.TrimEnd('/') + POST_PATH;
        }
    }
}
