namespace Engine;

/// <summary>
/// Where a shader property's values sit in a batch's buffer: a byte offset, with <see cref="PerInstance"/> set when every
/// instance has its own value (a matrix takes 48 bytes packed 3 x 4 by columns, a vector 16), else one value for all.
/// </summary>
public struct MetadataValue
{
    public const uint PerInstance = 0x80000000;

    public int NameID;

    public uint Value;
}
