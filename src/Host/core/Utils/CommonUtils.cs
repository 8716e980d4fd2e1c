using System.Numerics;
using Engine;
using Engine.Tweening;
using Lunet;

namespace Vey;

/// <summary>Scene-tree, tween and camera-rig conveniences for the scripts.</summary>
public static class CommonUtils
{
    /// <summary>Destroys the object of every direct child; they go at the engine's usual point of deferred destruction.</summary>
    public static void DestroyAllChildren(Transform? parent)
    {
        if (parent is null)
            return;
        for (var i = 0; i < parent.childCount; i++)
            EngineObject.Destroy(parent.GetChild(i).sceneObject);
    }

    public static bool IsTaskJumpMove() => false;

    public static Tween TweenTo(float start, float to, float duration, LuaFunction? setter, LuaFunction? complete) =>
        TweenUtil.To_Float(start, to, duration, setter, complete);

    /// <summary>Moves <paramref name="tran"/> along a Catmull-Rom curve through the points at the default ease.</summary>
    public static Tween TweenPath(Transform tran, Vector3[] path, float duration, LuaFunction? complete) =>
        TweenUtil.Path(tran, path, duration, complete);

    public static void SetCameraRigTrackedDollyAutoDollyEnable(TrackedDolly dolly, bool enable) => dolly.autoDollyEnabled = enable;

    public static void SetCameraRigBrainDefalutStyle(CameraBrain brain, int style) =>
        brain.defaultBlend = brain.defaultBlend with { style = (CameraBlendDefinition.Style)style };

    public static void SetCameraRigBrainDefalutTime(CameraBrain brain, float time) =>
        brain.defaultBlend = brain.defaultBlend with { time = time };
}
