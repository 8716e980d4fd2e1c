using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component that clips the graphics below it to its rect: a graphic wholly outside is not drawn, one partly inside is
/// drawn through a scissor rectangle, and points outside take no raycasts. Clips nest by intersection.
/// </summary>
public abstract class RectClipper : Behaviour
{
    /// <summary>Whether this clipper clips its descendants now.</summary>
    public virtual bool clips => isActiveAndEnabled && transform is RectTransform;

    /// <summary>Whether a screen point lies inside every clipper above <paramref name="start"/> (its own object excluded).</summary>
    public static bool PassesClips(Transform start, Vector2 screenPoint, Camera? eventCamera)
    {
        for (var t = start.parent; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<RectClipper>() is { clips: true } clipper
                && !RectTransformUtility.RectangleContainsScreenPoint((RectTransform)clipper.transform, screenPoint, eventCamera))
                return false;
        }
        return true;
    }
}
