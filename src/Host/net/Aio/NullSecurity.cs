namespace Aio;

/// <summary>Passes the stream through unchanged; the link's security before a key exchange and after a close.</summary>
public sealed class NullSecurity : ISecurity
{
    public static readonly NullSecurity Instance = new();

    public Octets Parameter
    {
        set { }
    }

    public Octets Update(Octets data) => data;
}
