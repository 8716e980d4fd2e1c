namespace Aio;

/// <summary>Raised by every <see cref="OctetsStream"/> read that runs past the end of its data.</summary>
public sealed class MarshalException : Exception
{
}
