namespace Aio;

/// <summary>RC4, then MPPC decompression: the receiving side of <see cref="CompressArc4Security"/>.</summary>
public sealed class DecompressArc4Security : ISecurity
{
    private readonly Arc4Security _arc4 = new();
    private readonly Decompress _decompress = new();

    public Octets Parameter
    {
        set => _arc4.Parameter = value;
    }

    public Octets Update(Octets data) => _decompress.Update(_arc4.Update(data));
}
