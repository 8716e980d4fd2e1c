namespace WaterSystem.Data;

/// <summary>Where the sea's reflections come from.</summary>
public enum ReflectionType
{
    Cubemap = 0,
    ReflectionProbe = 1,
    PlanarReflection = 2,
}
