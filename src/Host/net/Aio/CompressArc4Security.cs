namespace Aio;

/// <summary>MPPC compression, then RC4: every update is flushed as complete blocks so the peer can decode it at once.</summary>
public sealed class CompressArc4Security : ISecurity
{
    private readonly Arc4Security _arc4 = new();
    private readonly Compress _compress = new();

    public Octets Parameter
    {
        set => _arc4.Parameter = value;
    }

    public Octets Update(Octets data) => _arc4.Update(_compress.Final(data));
}
