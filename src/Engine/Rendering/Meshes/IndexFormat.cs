namespace Engine;

/// <summary>The width of a mesh's vertex indices: 16 bits hold up to 65,535 vertices.</summary>
public enum IndexFormat
{
    UInt16 = 0,
    UInt32 = 1,
}
