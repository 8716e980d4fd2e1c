public partial class GmLogEventManager
{
    /// <summary>One event as the endpoint stores it; members are written in this order.</summary>
    public sealed class GmLogData
    {
        public string action = "";
        public string param = "";
        public long timestamp;
        public string uid = "";
        public string serverId = "";
        public string deviceId = "";
        public string version = "";
        public string country = "";
        public int firstopen;

        public override string ToString() => action + timestamp + uid;
    }
}
