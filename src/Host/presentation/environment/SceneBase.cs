using Engine;

/// <summary>A scene's entry points: its cameras and the roots of its actors and objects.</summary>
public abstract class SceneBase : Behaviour
{
    public abstract Camera? GetSceneCam();

    public abstract Camera? GetSceneUICam();

    public abstract Transform? GetActorsRoot();

    public abstract Transform? GetObjectsRoot();
}
