using Engine;

namespace VeyParticleSystemProfiler;

public static class TransformExt
{
    /// <summary>The names from the root down to <paramref name="transform"/>, joined with "/".</summary>
    public static string GetFullHierarchyPath(this Transform transform)
    {
        var names = new List<string>();
        for (var current = transform; current is not null; current = current.parent)
            names.Add(current.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
