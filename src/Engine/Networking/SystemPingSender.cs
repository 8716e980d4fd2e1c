using System.Net.NetworkInformation;

namespace Engine.Networking;

/// <summary>The system's ICMP echo: a raw socket where the process may open one, else the platform's ping tool.</summary>
public sealed class SystemPingSender : IPingSender
{
    public async Task<int> SendAsync(string address, TimeSpan timeout)
    {
        try
        {
            using var ping = new System.Net.NetworkInformation.Ping();
            var reply = await ping.SendPingAsync(address, timeout).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException)
        {
            return -1;
        }
    }
}
