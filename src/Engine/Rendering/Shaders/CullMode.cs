namespace Engine;

/// <summary>Which faces a pass leaves out.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
