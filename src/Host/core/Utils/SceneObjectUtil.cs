using Engine;

/// <summary>Layer changes over a scene object and its active descendants.</summary>
public static class SceneObjectUtil
{
    /// <summary>
    /// Moves to <paramref name="layer"/> the objects of every renderer among the object and its active descendants
    /// when <paramref name="changeRenderOnly"/> is true, or the object and all its active descendants otherwise.
    /// </summary>
    public static void ChangeLayer(SceneObject sceneObject, int layer, bool changeRenderOnly)
    {
        if (changeRenderOnly)
        {
            foreach (var renderer in sceneObject.GetComponentsInChildren<Renderer>())
                renderer.sceneObject.layer = layer;
            return;
        }
        foreach (Transform node in sceneObject.GetComponentsInChildren<Transform>())
            node.sceneObject.layer = layer;
    }

    /// <summary>The first overlay camera among the object and its active descendants, or null.</summary>
    public static Camera? GetBaseCamera(SceneObject sceneObject) =>
        sceneObject.GetComponentsInChildren<Camera>().FirstOrDefault(camera => camera.renderType == CameraRenderType.Overlay);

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
