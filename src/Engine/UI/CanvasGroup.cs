namespace Engine.UI;

/// <summary>Alpha and input switches for a whole subtree; nested groups multiply unless one ignores its parents.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above an object let raycasts reach it.</summary>
    public static bool BlocksRaycasts(Transform start) => AllGroups(start, group => group.blocksRaycasts);

    /// <summary>Whether the groups at and above an object allow interaction.</summary>
    public static bool IsInteractable(Transform start) => AllGroups(start, group => group.interactable);

    private static bool AllGroups(Transform start, Func<CanvasGroup, bool> allows)
    {
        for (var t = start; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<CanvasGroup>() is not { isActiveAndEnabled: true } group)
                continue;
            if (!allows(group))
                return false;
            if (group.ignoreParentGroups)
                return true;
        }
        return true;
    }
}
