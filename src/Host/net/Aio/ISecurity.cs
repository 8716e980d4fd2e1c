namespace Aio;

/// <summary>An exchangeable transform of one direction of the link's byte stream.</summary>
public interface ISecurity
{
    /// <summary>Sets the key; implementations copy what they need.</summary>
    Octets Parameter { set; }

    /// <summary>Transforms the next piece of the stream; the result may be the given buffer, changed in place.</summary>
    Octets Update(Octets data);
}
