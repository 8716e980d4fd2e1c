namespace Lunet.Modules.Socket;

/// <summary>Metatable names of the socket classes, NUL-terminated for the registry calls.</summary>
internal static class SocketClassNames
{
    public static ReadOnlySpan<byte> Of(SocketClass socketClass) => socketClass switch
    {
        SocketClass.TcpMaster => "tcp{master}\0"u8,
        SocketClass.TcpClient => "tcp{client}\0"u8,
        SocketClass.TcpServer => "tcp{server}\0"u8,
        SocketClass.UdpUnconnected => "udp{unconnected}\0"u8,
        _ => "udp{connected}\0"u8,
    };

    /// <summary>The name without its terminator.</summary>
    public static ReadOnlySpan<byte> Bare(SocketClass socketClass) => Of(socketClass)[..^1];

    public static string Text(SocketClass socketClass) => System.Text.Encoding.ASCII.GetString(Bare(socketClass));
}
