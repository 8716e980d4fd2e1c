using System.Numerics;
using Engine;

/// <summary>Input and hit tests. The shared hit fields are for the main thread only, like every scene query.</summary>
public static partial class CommonHelper
{
    private const int SceneHitSlots = 5;

    /// <summary>Receives the hit of <see cref="CameraScreenPointToRay"/>.</summary>
    public delegate void raycastHitCall(RaycastHit hit);

    /// <summary>The last hit of <see cref="CameraScreenPointToRay"/>.</summary>
    private static RaycastHit raycastHit;

    private static readonly RaycastHit[] m_Hits = new RaycastHit[SceneHitSlots];

    public static bool InputGetKeyDown(int key) => Input.GetKeyDown((KeyCode)key);

    public static bool InputGetKeyUp(int key) => Input.GetKeyUp((KeyCode)key);

    /// <summary>Where the ray meets the layer of that name within <paramref name="maxDistance"/>; the zero vector when it meets nothing.</summary>
    public static Vector3 GetRaycastHitInfo(Ray ray, string layerName, float maxDistance) =>
        Physics.Raycast(ray, out var hit, maxDistance, LayerMask.GetMask(layerName)) ? hit.point : Vector3.Zero;

    /// <summary>
    /// Casts from the camera through the screen point against the one layer <paramref name="layer"/>, unless a finger is on
    /// the UI; hands the hit to <paramref name="callback"/> and answers whether there was one.
    /// </summary>
    public static bool CameraScreenPointToRay(Camera camera, Vector3 screenPoint, float distance, raycastHitCall? callback, int layer)
    {
        if (isTouchingUI())
            return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        // The shift count is taken modulo 32, as the layer numbers are.
        if (!Physics.Raycast(ray, out raycastHit, distance, 1 << layer))
            return false;
        // The debug rays of a scene view have nowhere to show in this host; the hit is what callers use.
        callback?.Invoke(raycastHit);
        return true;
    }

    /// <summary>Whether the pointer's ray through the camera meets <paramref name="target"/> among its first five hits.</summary>
    public static bool IsHitSceneObjectBySceenPoint(Camera camera, SceneObject target)
    {
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        var count = Physics.RaycastInto(ray, m_Hits, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        for (var i = 0; i < count; i++)
        {
            var collider = m_Hits[i].collider;
            if (collider is not null && collider.sceneObject.GetInstanceID() == target.GetInstanceID())
                return true;
        }

        return false;
    }

    /// <summary>Whether the box lies in or crosses the camera's view frustum, whose planes are worked out anew.</summary>
    public static bool TestPlanesAABB(Camera camera, Bounds bounds) =>
        GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(camera), bounds);

    public static bool isAnimatorStatus(Animator animator, string stateName) => animator.GetCurrentAnimatorStateInfo(0).IsName(stateName);
}
