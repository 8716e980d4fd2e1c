namespace Engine.Networking;

/// <summary>Sends one echo request to an address; <see cref="Ping"/> uses it, tests replace it.</summary>
public interface IPingSender
{
    /// <summary>The round-trip time in milliseconds, or -1 when no answer came within <paramref name="timeout"/>.</summary>
    Task<int> SendAsync(string address, TimeSpan timeout);
}
