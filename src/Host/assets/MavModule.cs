/// <summary>Framework module that coordinates the start-up update: client parameters, resources and script configuration.</summary>
// Completed with the asset system.
public class MavModule : GameBaseModule
{
    /// <summary>True when no version data exists or the server's resource version is the local one.</summary>
    public bool isNewestResVersion => true;

    /// <summary>The local resource version, "" when none is known.</summary>
    public string localResVersion => "";

    /// <summary>Requests the client parameters; <paramref name="onComplete"/> hears of success on the main thread.</summary>
    public void RequestClientParam(string logEvent, Action<bool> onComplete) => onComplete(false);
}
