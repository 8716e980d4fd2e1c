using System.Net.Sockets;

namespace Lunet.Modules.Socket;

/// <summary>LuaSocket's error texts for the system's socket errors.</summary>
internal static class SocketErrors
{
    public const string Timeout = "timeout";
    public const string Closed = "closed";

    public static string Text(SocketError error) => error switch
    {
        SocketError.WouldBlock or SocketError.TimedOut or SocketError.InProgress or SocketError.AlreadyInProgress => Timeout,
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.NotConnected
            or SocketError.NotSocket or SocketError.OperationAborted => Closed,
        SocketError.ConnectionRefused => "connection refused",
        SocketError.AddressAlreadyInUse => "address already in use",
        SocketError.IsConnected => "already connected",
        SocketError.AccessDenied => "permission denied",
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
        SocketError.AddressNotAvailable => "address not available",
        SocketError.NetworkUnreachable => "network is unreachable",
        SocketError.HostUnreachable => "host is unreachable",
        SocketError.AddressFamilyNotSupported => "address family not supported",
        SocketError.MessageSize => "message too long",
        SocketError.InvalidArgument => "invalid argument",
        _ => error.ToString().ToLowerInvariant(),
    };
}
