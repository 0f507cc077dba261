using System.Net;
using System.Net.Sockets;

namespace Brambleway.Benchmarks.Launcher;

/// <summary>A dynamic-parameter service that fails at once: a loopback port nobody listens on, so every connection is refused.</summary>
internal static class ClosedPort
{
    public static string Endpoint()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
