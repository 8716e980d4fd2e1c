/// <summary>Framework module of the host's own event log.</summary>
// Completed with the platform services: the records are kept in memory here and not yet uploaded or cached.
public class GmLogEventManager : GameBaseModule
{
    private readonly List<(string Action, string Param)> pending = new();
    private bool initialized;

    public override bool Updatable => true;

    /// <summary>The records waiting for upload, oldest first.</summary>
    public IReadOnlyList<(string Action, string Param)> PendingRecords => pending;

    public override void Initialize() => initialized = true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }

    /// <summary>Appends one record to the upload queue; nothing before initialisation, in test builds or for a blank event name.</summary>
    public void Record(string eventName, string param)
    {
        if (!initialized || GameLauncher.isNetPrivate || GameLauncher.isOnlineTest || string.IsNullOrWhiteSpace(eventName))
            return;
        pending.Add((eventName, param));
        Log.Info("gm log: " + eventName + " : " + param);
    }
}
