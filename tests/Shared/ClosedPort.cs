using System.Net;
using System.Net.Sockets;

namespace DipDye.Testing;

/// <summary>
/// A loopback port that refuses every connection for as long as it is held: bound but never listening, so no
/// other process (another test, another suite beside this one) can take it in the meantime. A port probed and
/// let go at once can be handed to the next process that asks for one.
/// </summary>
internal sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public void Dispose() => _socket.Dispose();
}
