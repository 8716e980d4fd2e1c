namespace Engine;

public enum GradientMode
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend = 0,
    /// <summary>Each key's colour holds from the key before it up to the key's own time.</summary>
    Fixed = 1,
}
