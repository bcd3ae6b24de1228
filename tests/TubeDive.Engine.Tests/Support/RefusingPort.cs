using System.Net;
using System.Net.Sockets;

namespace TubeDive.Engine.Tests.Support;

/// <summary>
/// A port on 127.0.0.1 that refuses connections: a socket is bound to it but never listens,
/// so for as long as this lives no other test can take the port.
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => _socket.Dispose();
}
