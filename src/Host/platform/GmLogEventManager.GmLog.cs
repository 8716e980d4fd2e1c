using System.Text.Json;

public partial class GmLogEventManager
{
    /// <summary>The posted record: the project, the index and the event.</summary>
    public sealed class GmLog
    {
        public string project_id = "7";
        public string index = "vey_log_event";
        public GmLogData? data;

        public string ToJson() => JsonSerializer.Serialize(this, RecordJson);

        public override string ToString() => data?.ToString() ?? "";
    }
}
