using Engine;

/// <summary>
/// The manager's presence in the scene: an object kept across scene loads whose per-frame update hands one
/// finished database task back, as the engine updates components.
/// </summary>
public sealed class DatabaseFrameDriver : Behaviour
{
    private const string ObjectName = "DatabaseManager";

    internal static void Attach()
    {
        if (EngineLoop.current is null)
            return;
        var holder = new SceneObject(ObjectName);
        holder.AddComponent<DatabaseFrameDriver>();
        EngineObject.DontDestroyOnLoad(holder);
    }

    protected override void Update() => DatabaseManager.Instance.UpdateTask();
}
