using System.Numerics;
using Engine;
using Engine.Tweening;
using Lunet;

/// <summary>
/// Tween wrappers for the scripts over the engine's tweens: eases and loop types pass through unchanged, a loop count
/// of -1 is endless, every callback may be missing.
/// </summary>
public static partial class CommonHelper
{
    // What earlier builds logged for a missing camera and a missing transform ("camera not found", "transform position
    // not found" in GBK, read as UTF-8); log watchers match these exact texts.
    private const string CameraMissing = "\u03b4\ufffd\u04b5\ufffd\ufffd\ufffd\ufffd";
    private const string TransformMissing = "\u03b4\ufffd\u04b5\ufffdtransform\u03bb\ufffd\ufffd";

    public static Tween DoMoveInt(int isLoop, LoopType loopType, int startValue, int targetValue, float duration, float delay, Ease ease,
        Action<int>? onProgress, Action? onComplete)
    {
        var value = startValue;
        return Configure(Tweens.To(() => value, v => value = v, targetValue, duration), isLoop, loopType, delay, ease,
            () => onProgress?.Invoke(value), onComplete);
    }

    public static Tween DoMoveFloat(int isLoop, LoopType loopType, float startValue, float targetValue, float duration, float delay, Ease ease,
        Action<float>? onProgress, Action? onComplete, Action? onStepComplete)
    {
        var value = startValue;
        return Configure(Tweens.To(() => value, v => value = v, targetValue, duration), isLoop, loopType, delay, ease,
            () => onProgress?.Invoke(value), onComplete).OnStepComplete(onStepComplete);
    }

    public static Tween DoMoveVector(int isLoop, LoopType loopType, Vector3 startValue, Vector3 targetValue, float duration, float delay,
        Ease ease, Action<Vector3>? onProgress, Action? onComplete)
    {
        var value = startValue;
        return Configure(Tweens.To(() => value, v => value = v, targetValue, duration), isLoop, loopType, delay, ease,
            () => onProgress?.Invoke(value), onComplete);
    }

    /// <summary>Nothing for a missing rect; the callback runs only when the rect still exists at the end.</summary>
    public static void TweenScale(RectTransform? rect, Vector3 endScale, float duration, Action? callback)
    {
        if (rect is null)
            return;
        rect.TweenScale(endScale, duration).OnComplete(() => CallIfAlive(rect, callback));
    }

    public static void TweenScale(RectTransform? rect, float endScale, float duration, Action? callback) =>
        TweenScale(rect, new Vector3(endScale), duration, callback);

    public static void DoRotate(Transform transform, Vector3 eulerAngles, float duration, Action? onFinished) =>
        transform.TweenRotate(eulerAngles, duration, RotateMode.Fast).OnComplete(onFinished);

    public static void DoLocalRotate(Transform transform, Vector3 eulerAngles, float duration, Action? onFinished) =>
        transform.TweenLocalRotate(eulerAngles, duration, RotateMode.Fast).OnComplete(onFinished);

    /// <summary>Rotates back and forth the given number of times.</summary>
    public static void DoLocalRotateLoop(RectTransform rect, int loops, Vector3 eulerAngles, float duration, Action? onFinished) =>
        rect.TweenLocalRotate(eulerAngles, duration, RotateMode.Fast).SetLoops(loops, LoopType.Yoyo).SetAutoKill().OnComplete(onFinished);

    public static Tweener<float> To(Action<float> setter, float startValue, float endValue, float duration) =>
        Tweens.To(() => startValue, setter, endValue, duration);

    /// <summary>A float held here, advanced in the physics step; every new value goes to <paramref name="action"/>.</summary>
    public static Tween To(Action<float> action, float startValue, float endValue, float duration, int loops, Ease ease)
    {
        var value = startValue;
        return Tweens.To(() => value, v =>
            {
                value = v;
                action(v);
            }, endValue, duration)
            .SetLoops(loops).SetEase(ease).SetUpdate(UpdateType.Fixed);
    }

    /// <summary>The transform is the tween's target, so killing by it stops the tween.</summary>
    public static Tweener<float> To(Transform target, LuaFunction function, float startValue, float endValue, float duration)
    {
        var tween = Tweens.To(() => startValue, v => function.Action(v), endValue, duration);
        tween.SetTarget(target);
        return tween;
    }

    public static void DoCamField(Camera? camera, float endValue, float duration, Action? action)
    {
        if (camera is null)
        {
            Log.Error(CameraMissing);
            return;
        }

        camera.TweenFieldOfView(endValue, duration).OnComplete(action);
    }

    public static void DoTransLoacalPos(Transform? transform, Vector3 endValue, float duration, Action? action)
    {
        if (transform is null)
        {
            Log.Error(TransformMissing);
            return;
        }

        transform.TweenLocalMove(endValue, duration).OnComplete(action);
    }

    public static void DoTransPos(Transform? transform, Vector3 endValue, float duration, Action? action, Ease ease)
    {
        if (transform is null)
        {
            Log.Error(TransformMissing);
            return;
        }

        transform.TweenMove(endValue, duration).SetEase(ease).OnComplete(action);
    }

    public static void TweenRestart(RectTransform rect) => Tweens.Restart(rect, includeDelay: true);

    /// <summary>Kills, without completing, the tweens whose target or id is the object; returns how many.</summary>
    public static int Kill(object targetOrId) => Tweens.Kill(targetOrId);

    // The six helpers below start nothing: the scripts still call them, and their screens animate by other means.
    public static void DoCanvasGroup(RectTransform rect, float endValue, float time)
    {
    }

    public static void TweenAllFadeIn(RectTransform rect)
    {
    }

    public static void TweenAllFadeOut(RectTransform rect)
    {
    }

    public static void TweenAnchorPos(RectTransform rect, Vector2 endValue, float time, Action? callback)
    {
    }

    public static void TweenAnchorPosLoop(RectTransform rect, Vector2 endValue, float time, int loops, Action? callback)
    {
    }

    public static void TweenAnchorPosX(RectTransform rect, float x, float time, Ease ease, Action? callback)
    {
    }

    private static Tween Configure(Tween tween, int loops, LoopType loopType, float delay, Ease ease, Action onProgress, Action? onComplete) =>
        tween.SetLoops(loops, loopType).SetDelay(delay).SetEase(ease).SetAutoKill().OnUpdate(onProgress).OnComplete(onComplete);

    private static void CallIfAlive(RectTransform rect, Action? callback)
    {
        if (rect.IsAlive())
            callback?.Invoke();
    }
}
