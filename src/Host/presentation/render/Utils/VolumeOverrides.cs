using Engine;

/// <summary>Finds the overrides that the volume setters drive.</summary>
public static class VolumeOverrides
{
    /// <summary>
    /// The override of type <typeparamref name="T"/> in the profile of the volume on <paramref name="owner"/>'s object, made
    /// active exactly when <paramref name="active"/>; null when the object has no volume or the profile no such override.
    /// </summary>
    public static T? Take<T>(Component owner, bool active, out Volume? volume) where T : VolumeComponent
    {
        volume = owner.GetComponent<Volume>();
        if (volume is null || !volume.profile.TryGet(out T found))
            return null;
        found.active = active;
        return found;
    }
}
