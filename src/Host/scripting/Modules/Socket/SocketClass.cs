namespace Lunet.Modules.Socket;

/// <summary>The classes a socket object moves through, named as the metatables the scripts see.</summary>
internal enum SocketClass
{
    TcpMaster,
    TcpClient,
    TcpServer,
    UdpUnconnected,
    UdpConnected,
}
