using System.Net;
using System.Net.NetworkInformation;
using System.Security.Cryptography;

namespace Aio;

/// <summary>Default link settings, the key exchange that keys both link securities, a clock and local address lists.</summary>
public static class LinkHelper
{
    private const int NonceLength = 16;

    public static DateTime DateStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The link server's address; a deployment setting.</summary>
    public static string linkIp = "127.0.0.1";

    public static string linkIpv6 = "";

    public static int linkPort = 10016;

    public static string userNamePrefix = "prefix";

    public static string userNameOverride = "";

    /// <summary>
    /// Derives both keys from the user name, the token and the two nonces, sets RC4 on the way out and
    /// RC4 then decompression on the way in, and returns the client nonce for the caller to send. These are the
    /// keys the peer speaks: they obscure the stream but are not a security measure (MD5, HMAC-MD5 and RC4 are broken).
    /// </summary>
    public static byte[] GenKeyExchangeNonceAndSetInOutSecurity(Link link, byte[] userName, byte[] token, byte[] nonce)
    {
        var password = MD5.HashData(Concat(userName, token));
        link.OutputSecurity = GenerateKeyByPassword(userName, password, nonce);
        var clientNonce = RandomNumberGenerator.GetBytes(NonceLength);
        link.InputSecurity = GenerateKeyByPassword(userName, password, clientNonce);
        return (byte[])clientNonce.Clone();
    }

    /// <summary>HMAC-MD5 keyed with the password over the identity followed by the nonce.</summary>
    public static byte[] GenerateKeyByPassword(byte[] identity, byte[] password, byte[] nonce) =>
        HMACMD5.HashData(password, Concat(identity, nonce));

    public static byte[] Concat(byte[] a, byte[] b)
    {
        var joined = new byte[a.Length + b.Length];
        a.CopyTo(joined, 0);
        b.CopyTo(joined, a.Length);
        return joined;
    }

    /// <summary>Milliseconds from <see cref="DateStart"/> to now (UTC).</summary>
    public static double CurrentTimeMillis() => (DateTime.UtcNow - DateStart).TotalMilliseconds;

    public static List<IPAddress> GetLocalHostIPAddresses(bool isAll) => CollectAddresses(isAll, _ => true);

    public static List<IPAddress> GetCarrierDataHostIPAddresses(bool isAll) => CollectAddresses(isAll, isCarrierDataNetworkInterface);

    public static List<IPAddress> GetLocalAreaHostIPAddresses(bool isAll) =>
        CollectAddresses(isAll, networkInterface => !isCarrierDataNetworkInterface(networkInterface));

    /// <summary>Point-to-point links and interfaces of no known kind count as mobile carrier data.</summary>
    public static bool isCarrierDataNetworkInterface(NetworkInterface networkInterface) =>
        networkInterface.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Unknown;

    private static List<IPAddress> CollectAddresses(bool isAll, Func<NetworkInterface, bool> include)
    {
        var addresses = new List<IPAddress>();
        foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (!include(networkInterface))
                continue;
            // The hardware address is never read: collecting it is not allowed.
            global::Log.Info("netinterface :" + networkInterface.NetworkInterfaceType + ", " + networkInterface.IsReceiveOnly + ", "
                + networkInterface.OperationalStatus + ", netWork.GetPhysicalAddress()不让用，不合规, " + networkInterface.Name + ";");
            var properties = networkInterface.GetIPProperties();
            foreach (var unicast in properties.UnicastAddresses)
            {
                global::Log.Info("ipInfo :" + unicast.Address);
                addresses.Add(unicast.Address);
            }
            if (!isAll)
                continue;
            addresses.AddRange(ReadWherePlatformHas(() => properties.MulticastAddresses.Select(a => a.Address)));
            if (OperatingSystem.IsWindows())
                addresses.AddRange(properties.AnycastAddresses.Select(a => a.Address));
        }
        return addresses;
    }

    /// <summary>Some platforms do not list every kind of address; those count as having none.</summary>
    private static List<IPAddress> ReadWherePlatformHas(Func<IEnumerable<IPAddress>> read)
    {
        try
        {
            return read().ToList();
        }
        catch (PlatformNotSupportedException)
        {
            return [];
        }
    }
}
