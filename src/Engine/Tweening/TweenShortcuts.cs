using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of engine objects' own properties; each tween's target is the object, so killing by it stops them.</summary>
public static class TweenShortcuts
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Target(Tweens.To(() => transform.position, value => transform.position = Snap(value, snapping), endValue, duration), transform);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Target(Tweens.To(() => transform.localPosition, value => transform.localPosition = Snap(value, snapping), endValue, duration),
            transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Target(Tweens.To(() => transform.localScale, value => transform.localScale = value, endValue, duration), transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        TweenScale(transform, new Vector3(endValue), duration);

    /// <summary>World rotation to the Euler angles <paramref name="endValue"/>, the shortest way or angle by angle.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Target(Tweens.To(() => transform.rotation, value => transform.rotation = value, Quaternion.Euler(endValue), duration,
                TweenMath.Rotation), transform)
            : Target(Tweens.To(() => transform.eulerAngles, value => transform.rotation = Quaternion.Euler(value), endValue, duration),
                transform);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Target(Tweens.To(() => transform.localRotation, value => transform.localRotation = value, Quaternion.Euler(endValue),
                duration, TweenMath.Rotation), transform)
            : Target(Tweens.To(() => transform.localEulerAngles, value => transform.localRotation = Quaternion.Euler(value), endValue,
                duration), transform);

    /// <summary>Moves the transform along a Catmull-Rom path through <paramref name="wayPoints"/> at a constant speed.</summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> wayPoints, float duration,
        int resolution = PathTween.DefaultResolution) =>
        Target(Tweens.Path(() => transform.position, value => transform.position = value, wayPoints, duration, resolution), transform);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Target(Tweens.To(() => rect.anchoredPosition, value => rect.anchoredPosition = snapping ? Round(value) : value, endValue,
            duration), rect);

    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Target(Tweens.To(() => rect.anchoredPosition.X,
            value => rect.anchoredPosition = new Vector2(Snap(value, snapping), rect.anchoredPosition.Y), endValue, duration), rect);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Target(Tweens.To(() => rect.anchoredPosition.Y,
            value => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, Snap(value, snapping)), endValue, duration), rect);

    public static Tweener<float> TweenFieldOfView(this Camera camera, float endValue, float duration) =>
        Target(Tweens.To(() => camera.fieldOfView, value => camera.fieldOfView = value, endValue, duration), camera);

    public static Tweener<Color> TweenColor(this Image image, Color endValue, float duration) =>
        Target(Tweens.To(() => image.color, value => image.color = value, endValue, duration), image);

    public static Tweener<float> TweenFade(this Image image, float endValue, float duration) =>
        Target(Tweens.To(() => image.color.a, value => image.color = image.color with { a = value }, endValue, duration), image);

    public static Tweener<float> TweenFloat(this Material material, float endValue, string property, float duration)
    {
        var id = Shader.PropertyToID(property);
        return Target(Tweens.To(() => material.GetFloat(id), value => material.SetFloat(id, value), endValue, duration), material);
    }

    public static Tweener<Color> TweenColor(this Material material, Color endValue, float duration) =>
        TweenColor(material, endValue, Material.ColorProperty, duration);

    public static Tweener<Color> TweenColor(this Material material, Color endValue, string property, float duration)
    {
        var id = Shader.PropertyToID(property);
        return Target(Tweens.To(() => material.GetColor(id), value => material.SetColor(id, value), endValue, duration), material);
    }

    public static Tweener<float> TweenFade(this Material material, float endValue, float duration)
    {
        var id = Shader.PropertyToID(Material.ColorProperty);
        return Target(Tweens.To(() => material.GetColor(id).a, value => material.SetColor(id, material.GetColor(id) with { a = value }),
            endValue, duration), material);
    }

    internal static T Target<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    private static float Snap(float value, bool snapping) => snapping ? MathF.Round(value) : value;

    private static Vector3 Snap(Vector3 value, bool snapping) => snapping ? new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z)) : value;

    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}
