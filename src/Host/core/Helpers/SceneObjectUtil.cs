using Engine;

/// <summary>Layer changes over a scene object and its active descendants.</summary>
public static class SceneObjectUtil
{
    /// <summary>Moves the object and each active descendant to <paramref name="layer"/>, except those on <paramref name="ignoreLayer"/>.</summary>
    public static void ChangeLayer(SceneObject sceneObject, int layer, int ignoreLayer)
    {
        foreach (Transform node in sceneObject.GetComponentsInChildren<Transform>())
        {
            if (node.sceneObject.layer != ignoreLayer)
                node.sceneObject.layer = layer;
        }
    }
}
