using System.Numerics;

namespace Engine.UI;

/// <summary>One hit of a UI raycast: the graphic's object, the raycaster that found it and the keys it sorts by.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public GraphicRaycaster? module;
    public float distance;

    /// <summary>Draw order within its canvas: later drawn is higher, and in front.</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;

    /// <summary>Overlay canvases draw over camera and world ones.</summary>
    public bool overlay;
    public Vector2 screenPosition;

    /// <summary>Position in the sorted list of the raycast that produced it.</summary>
    public int index;

    public readonly bool isValid => sceneObject is not null && module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => sceneObject is null ? "(none)" : $"{sceneObject.name} order {sortingOrder} depth {depth}";
}
