/*
 * Serves canned answers over real loopback sockets. The constructor starts listening and leaves an
 * accept loop running; each accepted connection gets its own task, which reads the request head,
 * records the path, asks the routing function for an answer and writes it. Stalled answers wait on
 * a semaphore shared by the connections, and one cancellation source ends the accept loop and
 * pending writes on disposal.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brambleway.Engine.Tests.Web;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 for tests: one request per connection, answers from a
/// routing function. An answer can stall part-way through its body until <see cref="Release"/>.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reports once the listener has started.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Answer> m_Route;
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Counts permits, so a Release that comes before an answer reaches its stall is not lost.
    /// </summary>
    private readonly SemaphoreSlim m_Released = new(0);

    public sealed record Answer(int Status, byte[] Body, int? StallAfter = null, string Reason = "OK")
    {
        public static Answer Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
    }

    public LoopbackHttpServer(Func<string, Answer> route)
    {
        m_Route = route;
        m_Listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Paths requested so far, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Lets one stalled answer send the rest of its body.</summary>
    public void Release() => m_Released.Release();

    /// <summary>
    /// Leaves the cancellation source and the semaphore undisposed, so a second call works; one
    /// test stops the server early and its clean-up then disposes it again.
    /// </summary>
    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        m_Released.Release(64);
    }

    private async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a stalled answer does not hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                lock (Requests) Requests.Add(path);
                Answer answer = m_Route(path);
                // Content-Length announces the whole body even when it will stall, so the client
                // knows that more is to come.
                string head = $"HTTP/1.1 {answer.Status} {answer.Reason}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_Stop.Token);
                // Without StallAfter this is the full length; with 500 of 1000 bytes it is 500,
                // and a value past the end means no stall.
                int first = Math.Min(answer.StallAfter ?? answer.Body.Length, answer.Body.Length);
                await stream.WriteAsync(answer.Body.AsMemory(0, first), m_Stop.Token);
                await stream.FlushAsync(m_Stop.Token);
                if (first < answer.Body.Length)
                {
                    await m_Released.WaitAsync(m_Stop.Token);
                    await stream.WriteAsync(answer.Body.AsMemory(first), m_Stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        // Reads single bytes up to the blank line that ends the head, or until the client closes
        // the connection.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
            head.Append((char)one[0]);
        // "GET /body HTTP/1.1" yields "/body"; a head without a space yields an empty path.
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : string.Empty;
    }
}
