using System.Numerics;
using Engine;
using Engine.Tweening;
using Lunet;

namespace Vey;

/// <summary>
/// Value tweens for the scripts: each runs from the caller's start value with the default settings, hands every new
/// value to the script's setter and calls the script's completion function; either function may be missing.
/// </summary>
public static class TweenUtil
{
    private const int PathResolution = 10;

    public static Tween To_Float(float start, float to, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(Tweens.To(() => start, value => setter?.Action(value), to, duration), onCompleteLua);

    public static Tween To_Int(int start, int to, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(Tweens.To(() => start, value => setter?.Action(value), to, duration), onCompleteLua);

    public static Tween To_Vector3(Vector3 start, Vector3 to, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(Tweens.To(() => start, value => setter?.Action(value), to, duration), onCompleteLua);

    public static Tween To_Vector2(Vector2 start, Vector2 to, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(Tweens.To(() => start, value => setter?.Action(value), to, duration), onCompleteLua);

    public static Tween To_String(string start, string to, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(Tweens.To(() => start, value => setter?.Action(value), to, duration), onCompleteLua);

    /// <summary>Moves <paramref name="tf"/> along start, <paramref name="to2"/>, <paramref name="to"/>, slow at first; the setter is not used.</summary>
    public static Tween DoPath(Transform tf, Vector3 start, Vector3 to, Vector3 to2, float duration, LuaFunction? setter, LuaFunction? onCompleteLua) =>
        Complete(tf.TweenPath([start, to2, to], duration, PathResolution), onCompleteLua).SetEase(Ease.InCubic);

    /// <summary>A path tween through <paramref name="points"/> at the default ease.</summary>
    internal static Tween Path(Transform tf, IReadOnlyList<Vector3> points, float duration, LuaFunction? onComplete) =>
        Complete(tf.TweenPath(points, duration, PathResolution), onComplete);

    private static Tween Complete(Tween tween, LuaFunction? onComplete)
    {
        if (onComplete is not null)
            tween.OnComplete(onComplete.Action);
        return tween;
    }
}
