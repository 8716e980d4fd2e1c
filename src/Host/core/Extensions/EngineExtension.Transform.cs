using System.Numerics;
using Engine;

public static partial class EngineExtension
{
    public static void SetPositionX(this Transform transform, float x) => transform.position = With(transform.position, 0, x);

    public static float GetPositionX(this Transform transform) => transform.position.X;

    public static void AddPositionX(this Transform transform, float delta) => transform.position = With(transform.position, 0, transform.position.X + delta);

    public static void SetPositionX(this SceneObject obj, float x) => obj.transform.SetPositionX(x);

    public static float GetPositionX(this SceneObject obj) => obj.transform.GetPositionX();

    public static void AddPositionX(this SceneObject obj, float delta) => obj.transform.AddPositionX(delta);

    public static void SetPositionY(this Transform transform, float y) => transform.position = With(transform.position, 1, y);

    public static float GetPositionY(this Transform transform) => transform.position.Y;

    public static void AddPositionY(this Transform transform, float delta) => transform.position = With(transform.position, 1, transform.position.Y + delta);

    public static void SetPositionY(this SceneObject obj, float y) => obj.transform.SetPositionY(y);

    public static float GetPositionY(this SceneObject obj) => obj.transform.GetPositionY();

    public static void AddPositionY(this SceneObject obj, float delta) => obj.transform.AddPositionY(delta);

    public static void SetPositionZ(this Transform transform, float z) => transform.position = With(transform.position, 2, z);

    public static float GetPositionZ(this Transform transform) => transform.position.Z;

    public static void AddPositionZ(this Transform transform, float delta) => transform.position = With(transform.position, 2, transform.position.Z + delta);

    public static void SetPositionZ(this SceneObject obj, float z) => obj.transform.SetPositionZ(z);

    public static float GetPositionZ(this SceneObject obj) => obj.transform.GetPositionZ();

    public static void AddPositionZ(this SceneObject obj, float delta) => obj.transform.AddPositionZ(delta);

    public static void SetLocalPositionX(this Transform transform, float x) => transform.localPosition = With(transform.localPosition, 0, x);

    public static float GetLocalPositionX(this Transform transform) => transform.localPosition.X;

    public static void AddLocalPositionX(this Transform transform, float delta) => transform.localPosition = With(transform.localPosition, 0, transform.localPosition.X + delta);

    public static void SetLocalPositionX(this SceneObject obj, float x) => obj.transform.SetLocalPositionX(x);

    public static float GetLocalPositionX(this SceneObject obj) => obj.transform.GetLocalPositionX();

    public static void AddLocalPositionX(this SceneObject obj, float delta) => obj.transform.AddLocalPositionX(delta);

    public static void SetLocalPositionY(this Transform transform, float y) => transform.localPosition = With(transform.localPosition, 1, y);

    public static float GetLocalPositionY(this Transform transform) => transform.localPosition.Y;

    public static void AddLocalPositionY(this Transform transform, float delta) => transform.localPosition = With(transform.localPosition, 1, transform.localPosition.Y + delta);

    public static void SetLocalPositionY(this SceneObject obj, float y) => obj.transform.SetLocalPositionY(y);

    public static float GetLocalPositionY(this SceneObject obj) => obj.transform.GetLocalPositionY();

    public static void AddLocalPositionY(this SceneObject obj, float delta) => obj.transform.AddLocalPositionY(delta);

    public static void SetLocalPositionZ(this Transform transform, float z) => transform.localPosition = With(transform.localPosition, 2, z);

    public static float GetLocalPositionZ(this Transform transform) => transform.localPosition.Z;

    public static void AddLocalPositionZ(this Transform transform, float delta) => transform.localPosition = With(transform.localPosition, 2, transform.localPosition.Z + delta);

    public static void SetLocalPositionZ(this SceneObject obj, float z) => obj.transform.SetLocalPositionZ(z);

    public static float GetLocalPositionZ(this SceneObject obj) => obj.transform.GetLocalPositionZ();

    public static void AddLocalPositionZ(this SceneObject obj, float delta) => obj.transform.AddLocalPositionZ(delta);

    public static void SetLocalScaleX(this Transform transform, float x) => transform.localScale = With(transform.localScale, 0, x);

    public static float GetLocalScaleX(this Transform transform) => transform.localScale.X;

    public static void AddLocalScaleX(this Transform transform, float delta) => transform.localScale = With(transform.localScale, 0, transform.localScale.X + delta);

    public static void SetLocalScaleX(this SceneObject obj, float x) => obj.transform.SetLocalScaleX(x);

    public static float GetLocalScaleX(this SceneObject obj) => obj.transform.GetLocalScaleX();

    public static void AddLocalScaleX(this SceneObject obj, float delta) => obj.transform.AddLocalScaleX(delta);

    public static void SetLocalScaleY(this Transform transform, float y) => transform.localScale = With(transform.localScale, 1, y);

    public static float GetLocalScaleY(this Transform transform) => transform.localScale.Y;

    public static void AddLocalScaleY(this Transform transform, float delta) => transform.localScale = With(transform.localScale, 1, transform.localScale.Y + delta);

    public static void SetLocalScaleY(this SceneObject obj, float y) => obj.transform.SetLocalScaleY(y);

    public static float GetLocalScaleY(this SceneObject obj) => obj.transform.GetLocalScaleY();

    public static void AddLocalScaleY(this SceneObject obj, float delta) => obj.transform.AddLocalScaleY(delta);

    public static void SetLocalScaleZ(this Transform transform, float z) => transform.localScale = With(transform.localScale, 2, z);

    public static float GetLocalScaleZ(this Transform transform) => transform.localScale.Z;

    public static void AddLocalScaleZ(this Transform transform, float delta) => transform.localScale = With(transform.localScale, 2, transform.localScale.Z + delta);

    public static void SetLocalScaleZ(this SceneObject obj, float z) => obj.transform.SetLocalScaleZ(z);

    public static float GetLocalScaleZ(this SceneObject obj) => obj.transform.GetLocalScaleZ();

    public static void AddLocalScaleZ(this SceneObject obj, float delta) => obj.transform.AddLocalScaleZ(delta);

    public static void SetPositionEx(this Transform transform, float x, float y, float z) => transform.position = new Vector3(x, y, z);

    public static void GetPositionEx(this Transform transform, out float x, out float y, out float z) => (x, y, z) = Split(transform.position);

    public static void SetPositionEx(this SceneObject obj, float x, float y, float z) => obj.transform.SetPositionEx(x, y, z);

    public static void GetPositionEx(this SceneObject obj, out float x, out float y, out float z) => obj.transform.GetPositionEx(out x, out y, out z);

    public static void SetLocalPositionEx(this Transform transform, float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    public static void GetLocalPositionEx(this Transform transform, out float x, out float y, out float z) => (x, y, z) = Split(transform.localPosition);

    public static void SetLocalPositionEx(this SceneObject obj, float x, float y, float z) => obj.transform.SetLocalPositionEx(x, y, z);

    public static void GetLocalPositionEx(this SceneObject obj, out float x, out float y, out float z) => obj.transform.GetLocalPositionEx(out x, out y, out z);

    public static void SetLocalScaleEx(this Transform transform, float x, float y, float z) => transform.localScale = new Vector3(x, y, z);

    public static void GetLocalScaleEx(this Transform transform, out float x, out float y, out float z) => (x, y, z) = Split(transform.localScale);

    public static void SetLocalScaleEx(this SceneObject obj, float x, float y, float z) => obj.transform.SetLocalScaleEx(x, y, z);

    public static void GetLocalScaleEx(this SceneObject obj, out float x, out float y, out float z) => obj.transform.GetLocalScaleEx(out x, out y, out z);

    public static void SetRotationEx(this Transform transform, float x, float y, float z) => transform.eulerAngles = new Vector3(x, y, z);

    public static void GetRotationEx(this Transform transform, out float x, out float y, out float z) => (x, y, z) = Split(transform.eulerAngles);

    public static void SetRotationEx(this SceneObject obj, float x, float y, float z) => obj.transform.SetRotationEx(x, y, z);

    public static void GetRotationEx(this SceneObject obj, out float x, out float y, out float z) => obj.transform.GetRotationEx(out x, out y, out z);

    /// <summary>Sets the world rotation from a quaternion's x, y, z and w.</summary>
    public static void SetRotationQEx(this Transform transform, float x, float y, float z, float w) => transform.rotation = new Quaternion(x, y, z, w);

    public static void GetRotationQEx(this Transform transform, out float x, out float y, out float z, out float w)
    {
        var rotation = transform.rotation;
        (x, y, z, w) = (rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public static void SetRotationQEx(this SceneObject obj, float x, float y, float z, float w) => obj.transform.SetRotationQEx(x, y, z, w);

    public static void GetRotationQEx(this SceneObject obj, out float x, out float y, out float z, out float w) =>
        obj.transform.GetRotationQEx(out x, out y, out z, out w);

    /// <summary>Sets the local Euler angles in degrees.</summary>
    public static void SetLocalRotationEx(this Transform transform, float x, float y, float z) => transform.localEulerAngles = new Vector3(x, y, z);

    public static void SetLocalRotationEx(this SceneObject obj, float x, float y, float z) => obj.transform.SetLocalRotationEx(x, y, z);

    public static void GetLocalRotationEx(this Transform transform, out float x, out float y, out float z) => (x, y, z) = Split(transform.localEulerAngles);

    public static void SetLocalRotationXEx(this Transform transform, float x) => transform.localEulerAngles = With(transform.localEulerAngles, 0, x);

    public static float GetLocalRotationXEx(this Transform transform) => transform.localEulerAngles.X;

    public static void SetLocalRotationXEx(this SceneObject obj, float x) => obj.transform.SetLocalRotationXEx(x);

    public static float GetLocalRotationXEx(this SceneObject obj) => obj.transform.GetLocalRotationXEx();

    public static void SetLocalRotationYEx(this Transform transform, float y) => transform.localEulerAngles = With(transform.localEulerAngles, 1, y);

    public static float GetLocalRotationYEx(this Transform transform) => transform.localEulerAngles.Y;

    public static void SetLocalRotationYEx(this SceneObject obj, float y) => obj.transform.SetLocalRotationYEx(y);

    public static float GetLocalRotationYEx(this SceneObject obj) => obj.transform.GetLocalRotationYEx();

    public static void SetLocalRotationZEx(this Transform transform, float z) => transform.localEulerAngles = With(transform.localEulerAngles, 2, z);

    public static float GetLocalRotationZEx(this Transform transform) => transform.localEulerAngles.Z;

    public static void SetLocalRotationZEx(this SceneObject obj, float z) => obj.transform.SetLocalRotationZEx(z);

    public static float GetLocalRotationZEx(this SceneObject obj) => obj.transform.GetLocalRotationZEx();

    public static void SetAnchoredPositionEx(this RectTransform rect, float x, float y) => rect.anchoredPosition = new Vector2(x, y);

    public static void GetAnchoredPositionEx(this RectTransform rect, out float x, out float y) => (x, y) = (rect.anchoredPosition.X, rect.anchoredPosition.Y);

    public static void SetSizeDeltaEx(this RectTransform rect, float x, float y) => rect.sizeDelta = new Vector2(x, y);

    public static void GetSizeDeltaEx(this RectTransform rect, out float x, out float y) => (x, y) = (rect.sizeDelta.X, rect.sizeDelta.Y);

    public static Vector3 ViewportToWorldPointEx(this Camera camera, float x, float y, float z) => camera.ViewportToWorldPoint(new Vector3(x, y, z));

    public static void WorldToScreenPointEx(this Camera camera, float x, float y, float z, out float screenX, out float screenY, out float screenZ) =>
        (screenX, screenY, screenZ) = Split(camera.WorldToScreenPoint(new Vector3(x, y, z)));

    /// <summary>The local ground direction (inputX, 0, inputY) turned into world space, flattened onto the ground and normalised (zero when too short).</summary>
    public static void TransformDirectionLua(this Transform transform, float inputX, float inputY, out float dirX, out float dirY, out float dirZ)
    {
        var world = transform.TransformDirection(new Vector3(inputX, 0f, inputY));
        var length = MathF.Sqrt(world.X * world.X + world.Z * world.Z);
        (dirX, dirY, dirZ) = length <= VectorEx.NormalizeEpsilon ? (0f, 0f, 0f) : (world.X / length, 0f, world.Z / length);
    }

    /// <summary>Turns the transform to look along the ground towards a point given as (x, z); no change when the point is right under it.</summary>
    public static void LookAt2D(this Transform transform, Vector2 point)
    {
        var position = transform.position;
        var direction = new Vector3(point.X - position.X, 0f, point.Y - position.Z);
        if (direction == Vector3.Zero)
            return;
        transform.rotation = QuaternionEx.LookRotation(direction.normalized, Vector3.UnitY);
    }

    private static Vector3 With(Vector3 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static (float X, float Y, float Z) Split(Vector3 vector) => (vector.X, vector.Y, vector.Z);
}
