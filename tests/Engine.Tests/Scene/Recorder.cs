namespace Engine.Tests;

/// <summary>Writes "id.Callback" into a shared log for every lifecycle callback it receives.</summary>
internal class Recorder : Behaviour
{
    private static List<string>? nextLog;
    private static string? nextId;

    public List<string> log = nextLog ?? new();
    public string id = nextId ?? "?";

    protected internal override void Awake() => Write();
    protected internal override void OnEnable() => Write();
    protected internal override void Start() => Write();
    protected internal override void FixedUpdate() => Write();
    protected internal override void Update() => Write();
    protected internal override void LateUpdate() => Write();
    protected internal override void OnDisable() => Write();
    protected internal override void OnDestroy() => Write();
    protected internal override void OnApplicationQuit() => Write();
    protected internal override void OnApplicationFocus(bool hasFocus) => Write(hasFocus ? "Focus" : "Blur");
    protected internal override void OnApplicationPause(bool paused) => Write(paused ? "Pause" : "Resume");

    private void Write([System.Runtime.CompilerServices.CallerMemberName] string callback = "") => log.Add($"{id}.{callback}");

    /// <summary>Adds a recorder that already logs its Awake under <paramref name="id"/>.</summary>
    public static T Add<T>(SceneObject obj, string id, List<string> log) where T : Recorder
    {
        (nextId, nextLog) = (id, log);
        try
        {
            return obj.AddComponent<T>();
        }
        finally
        {
            (nextId, nextLog) = (null, null);
        }
    }
}

[ExecutionOrder(-100)]
internal sealed class EarlyRecorder : Recorder;
