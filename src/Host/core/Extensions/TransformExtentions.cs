using System.Numerics;
using Engine;

/// <summary>Get-or-create of child transforms by slash path.</summary>
public static class TransformExtentions
{
    /// <summary>
    /// The descendant at <paramref name="childName"/> (a name or slash path), creating each missing segment in order
    /// as a new active object that keeps its local coordinates; the parent itself for an empty name or trailing slash.
    /// </summary>
    public static Transform? GetOrAddTransform(this Transform? parent, string? childName)
    {
        while (!string.IsNullOrEmpty(childName))
        {
            Transform? found = parent?.Find(childName);
            if (found is not null)
                return found;

            int slash = childName.IndexOf('/');
            if (slash < 0)
                return CreateChild(parent, childName);

            parent = parent.GetOrAddTransform(childName[..slash]);
            childName = childName[(slash + 1)..];
        }
        return parent;
    }

    /// <summary>As the path form, then places the node at <paramref name="position"/> turned by the Euler angles <paramref name="roll"/> (degrees).</summary>
    public static Transform? GetOrAddTransform(this Transform? parent, string? childName, Vector3 position, Vector3 roll) =>
        parent.GetOrAddTransform(childName, position, Quaternion.Euler(roll));

    public static Transform? GetOrAddTransform(this Transform? parent, string? childName, Vector3 position, Quaternion rotation)
    {
        Transform? node = parent.GetOrAddTransform(childName);
        if (node is null)
            return null;
        node.localPosition = position;
        node.localRotation = rotation;
        return node;
    }

    private static Transform CreateChild(Transform? parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent, worldPositionStays: false);
        return child.transform;
    }
}
