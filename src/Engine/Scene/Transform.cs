using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its siblings.
/// World values are derived on demand from the chain of parents. Matrices are System.Numerics row-vector ones:
/// the local matrix is <c>S * R * T</c> (the column-vector "T x R x S").
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private List<Transform> children = new();
    private Transform? parentTransform;
    private Vector3 position3;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    // The world matrix is kept until this transform's placement or an ancestor's world matrix changes: every kept matrix
    // carries a stamp, and a child notes the stamp of the parent matrix it was built from.
    private static uint lastStamp;
    private Matrix4x4 worldMatrix;
    private uint worldStamp;
    private uint parentStampSeen;

    public bool hasChanged { get; set; }

    /// <summary>Whether the world matrix may be kept between reads: a rect transform's place follows its parent's rect.</summary>
    private protected virtual bool keepsWorldMatrix => true;

    /// <summary>Drops the kept world matrix of this transform; children notice through its new stamp.</summary>
    private protected void PlacementChanged()
    {
        worldStamp = 0;
        hasChanged = true;
    }

    public virtual Vector3 localPosition
    {
        get => position3;
        set
        {
            position3 = value;
            PlacementChanged();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = QuaternionEx.Normalized(value);
            PlacementChanged();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            PlacementChanged();
        }
    }

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRotationValue : parentTransform.rotation * localRotationValue;
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew from rotated, non-uniform parents).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScaleValue : parentTransform.lossyScale * localScaleValue;

    public Vector3 localEulerAngles
    {
        get => QuaternionEx.ToEuler(localRotationValue);
        set => localRotation = QuaternionEx.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => QuaternionEx.ToEuler(rotation);
        set => rotation = QuaternionEx.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionEx.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionEx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionEx.FromToRotation(Vector3.UnitY, value);
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var top = this;
            while (top.parentTransform is not null)
                top = top.parentTransform;
            return top;
        }
    }

    public int childCount => children.Count;

    /// <summary>Local to world as a row-vector matrix: <c>Vector3.Transform(p, localToWorldMatrix)</c> is <see cref="TransformPoint"/>.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (KeptWorldStamp() != 0)
                return worldMatrix;
            var local = MatrixEx.TRS(localPosition, localRotationValue, localScaleValue);
            return parentTransform is null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    /// <summary>The stamp of the kept world matrix, built again first when it is out of date; 0 where none is kept.</summary>
    internal uint KeptWorldStamp()
    {
        if (!keepsWorldMatrix)
            return 0;
        var parentStamp = 0u;
        if (parentTransform is not null && (parentStamp = parentTransform.KeptWorldStamp()) == 0)
            return 0;
        if (worldStamp != 0 && parentStamp == parentStampSeen)
            return worldStamp;
        var local = MatrixEx.TRS(position3, localRotationValue, localScaleValue);
        worldMatrix = parentTransform is null ? local : local * parentTransform.worldMatrix;
        parentStampSeen = parentStamp;
        lastStamp = lastStamp == uint.MaxValue ? 1 : lastStamp + 1;
        worldStamp = lastStamp;
        return worldStamp;
    }

    /// <summary>
    /// The stamp of the kept world matrix while it is up to date, else 0; changes nothing, so threads may ask it while the
    /// main thread waits for them.
    /// </summary>
    internal uint CurrentWorldStamp()
    {
        if (!keepsWorldMatrix || worldStamp == 0)
            return 0;
        if (parentTransform is null)
            return worldStamp;
        var parentStamp = parentTransform.CurrentWorldStamp();
        return parentStamp != 0 && parentStamp == parentStampSeen ? worldStamp : 0;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? sceneObject.RootSiblingIndex();

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            sceneObject.SetRootSiblingIndex(index);
            return;
        }

        var siblings = parentTransform.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (t == ancestor)
                return true;
        }

        return false;
    }

    /// <summary>The descendant at a relative path of child names ("a/b/c"); null when a step is missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var step in path.Split('/'))
        {
            if (step.Length == 0)
                continue;
            current = current.FindChild(step);
            if (current is null)
                return null;
        }

        return current;
    }

    /// <summary>Moves under <paramref name="newParent"/> (null for a scene root); keeps the world placement when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        // A tree being destroyed is ended and released as a whole: nothing may leave it or join it half-way.
        if (sceneObject.isDestroying || (newParent is not null && newParent.sceneObject.isDestroying))
        {
            Debug.LogError($"Cannot change the parent of {name} while it or its new parent is being destroyed", this);
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent {name} under its own descendant {newParent.name}", this);
            return;
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var homeScene = sceneObject.scene;

        if (parentTransform is null)
            sceneObject.LeaveSceneRoots();
        else
            parentTransform.children.Remove(this);

        parentTransform = newParent;
        if (newParent is null)
            sceneObject.JoinSceneRoots(homeScene);
        else
            newParent.children.Add(this);

        if (worldPositionStays)
            KeepWorldPlacement(worldPosition, worldRotation, worldScale);
        PlacementChanged();
        sceneObject.RefreshActivation();
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].SetParent(null, true);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 newLocalPosition, Quaternion newLocalRotation)
    {
        localPosition = newLocalPosition;
        localRotation = newLocalRotation;
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        var inParent = localPosition + Vector3.Transform(localScaleValue * point, localRotationValue);
        return parentTransform is null ? inParent : parentTransform.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = parentTransform is null ? point : parentTransform.InverseTransformPoint(point);
        return SafeDivide(Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotationValue)), localScaleValue);
    }

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var inParent = Vector3.Transform(localScaleValue * vector, localRotationValue);
        return parentTransform is null ? inParent : parentTransform.TransformVector(inParent);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var inParent = parentTransform is null ? vector : parentTransform.InverseTransformVector(vector);
        return SafeDivide(Vector3.Transform(inParent, Quaternion.Inverse(localRotationValue)), localScaleValue);
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the own axes (<see cref="Space.Self"/>) or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = QuaternionEx.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = localRotationValue * turn;
        else
            rotation = turn * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var worldAxis = relativeTo == Space.Self ? TransformDirection(axis) : axis;
        rotation = QuaternionEx.AngleAxis(angle, worldAxis) * rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldPosition"/>, its up leaning to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() > 0f)
            rotation = QuaternionEx.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Orbits <paramref name="angle"/> degrees about the world axis through <paramref name="point"/>, turning with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = QuaternionEx.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, turn);
        rotation = turn * rotation;
    }

    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    /// <summary>Sets the local placement that puts a still parentless transform at a world pose once it is under <paramref name="futureParent"/>.</summary>
    internal void PlaceInWorldBeforeParenting(Transform? futureParent, Vector3 worldPosition, Quaternion worldRotation)
    {
        localPosition = futureParent is null ? worldPosition : futureParent.InverseTransformPoint(worldPosition);
        localRotation = futureParent is null ? worldRotation : Quaternion.Inverse(futureParent.rotation) * worldRotation;
    }

    internal void AttachChildOnCopy(Transform child)
    {
        child.parentTransform = this;
        child.worldStamp = 0;
        children.Add(child);
    }

    /// <summary>Takes over the placement, parent and children of the transform this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        parentTransform = old.parentTransform;
        localPosition = old.localPosition;
        localRotationValue = old.localRotationValue;
        localScaleValue = old.localScaleValue;
        worldStamp = 0;
        if (parentTransform is not null)
            parentTransform.children[parentTransform.children.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.parentTransform = this;
            child.worldStamp = 0;
            children.Add(child);
        }

        old.children.Clear();
        old.parentTransform = null;
    }

    internal override void ResetCopiedState()
    {
        // A member-wise copy shares the original's list; the copier attaches the copied children.
        children = new();
        parentTransform = null;
        worldStamp = 0;
    }

    internal override void DestroyNow()
    {
        if (!sceneObject.isDestroying)
        {
            Debug.LogError("A Transform cannot be destroyed on its own; destroy its scene object instead", this);
            return;
        }

        base.DestroyNow();
    }

    /// <summary>Detaches from the parent while the whole object is being destroyed.</summary>
    internal void DetachFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
        worldStamp = 0;
    }

    private Transform? FindChild(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName)
                return child;
        }

        return null;
    }

    private void KeepWorldPlacement(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        position = worldPosition;
        rotation = worldRotation;
        localScale = parentTransform is null ? worldScale : SafeDivide(worldScale, parentTransform.lossyScale);
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0f ? 0f : value.X / by.X,
        by.Y == 0f ? 0f : value.Y / by.Y,
        by.Z == 0f ? 0f : value.Z / by.Z);
}
