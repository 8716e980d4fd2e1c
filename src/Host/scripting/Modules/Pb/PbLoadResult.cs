namespace Lunet.Modules.Pb;

/// <summary>The outcome of loading a descriptor set: success, and the offset read so far.</summary>
internal sealed record PbLoadResult(bool Success, long Position, IReadOnlyList<PbType> Replaced)
{
    public static PbLoadResult Loaded(long length, IReadOnlyList<PbType> replaced) => new(true, length, replaced);

    public static PbLoadResult Failed(long position) => new(false, position, []);
}
