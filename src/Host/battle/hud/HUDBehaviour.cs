using Engine;

namespace Vey.HUD;

/// <summary>The battle HUD as a component of the battle scene.</summary>
public class HUDBehaviour : Behaviour
{
    public const string BattleCameraName = "BattleCamera";
    public const string GUICameraName = "GUICamera";

    public static Camera? s_HUDCamera;
    public static Camera? s_HUDUICamera;

    /// <summary>The battle camera, found by name while the cache is empty or its camera destroyed; the error repeats on every miss.</summary>
    public static Camera? GetHUDMainCamera() => Lookup(ref s_HUDCamera, BattleCameraName, "not find main_cam in scene");

    public static Camera? GetHUDUICamera() => Lookup(ref s_HUDUICamera, GUICameraName, "not find cameraUI in scene");

    private static Camera? Lookup(ref Camera? cache, string name, string error)
    {
        if (cache.IsAlive())
            return cache;
        cache = SceneObject.Find(name)?.GetComponent<Camera>();
        if (cache is null)
            Log.Error(error);
        return cache;
    }
}
