using System.Text;
using Brambleway.Engine.Routines;

namespace Brambleway.Engine.Web;

/// <summary>
/// One GET request: <c>http://</c> and <c>https://</c> addresses, <c>file://</c> addresses of local files,
/// and <c>jar:file://&lt;archive&gt;!/&lt;entry&gt;</c> addresses of an entry inside a zip archive (the
/// content of an Android package). Made and read on the main thread; the transfer runs in the background.
/// <para>
/// Completion is observed at one fixed point of the frame: when the transfer ends, its outcome waits for
/// the start of the next frame (main-thread work, the first phase of <see cref="World.Step"/>), and only
/// then do <see cref="IsDone"/>, <see cref="Result"/> and the body change. A routine that yields the
/// request therefore resumes in that same frame, in the routine phase.
/// </para>
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    /// <summary>Error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    private readonly CancellationTokenSource m_Cancel = new();
    private int m_TimeoutSeconds;
    private float m_LiveProgress;
    private byte[]? m_Body;
    private string? m_Text;
    private bool m_Sent;
    private volatile bool m_Disposed;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Seconds the whole transfer may take, body included; 0 (the default) waits as long as it takes.</summary>
    public int TimeoutSeconds
    {
        get => m_TimeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(value));
            if (m_Sent)
                throw new InvalidOperationException("the time-out is fixed once the request is sent");
            m_TimeoutSeconds = value;
        }
    }

    public bool IsDone { get; private set; }

    /// <summary>Share of the body received, from 0 to 1; stays 0 while the length is unknown; 1 once done.</summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref m_LiveProgress);

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status; 0 for local reads and for requests that got no answer.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed; null on success and while in progress.</summary>
    public string? Error { get; private set; }

    /// <summary>The body received (also for an HTTP error status); null while in progress and after a connection error.</summary>
    public byte[]? Bytes
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            return m_Body;
        }
    }

    /// <summary>The body as UTF-8 text, without a byte-order mark; "" when there is no body.</summary>
    public string Text
    {
        get
        {
            byte[]? body = Bytes;
            if (body is null)
                return string.Empty;
            return m_Text ??= Encoding.UTF8.GetString(body.AsSpan(body.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0));
        }
    }

    /// <summary>A GET request for <paramref name="url"/>, not sent yet.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    /// <summary>Starts the transfer; the current world observes its end. Returns the request, for a routine to yield.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (m_Sent)
            throw new InvalidOperationException("a web request is sent only once");
        World world = World.Current;
        m_Sent = true;
        if (m_TimeoutSeconds > 0)
            m_Cancel.CancelAfter(TimeSpan.FromSeconds(m_TimeoutSeconds));
        CancellationToken token = m_Cancel.Token;
        _ = Task.Run(async () =>
        {
            FetchOutcome outcome = await FetchAsync(token).ConfigureAwait(false);
            world.MainThread.Post(() => Complete(outcome));
        });
        return this;
    }

    /// <summary>Stops a transfer still under way and lets the body go. The request is not read afterwards.</summary>
    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        m_Body = null;
        m_Text = null;
        m_Cancel.Cancel();
        m_Cancel.Dispose();
    }

    private async Task<FetchOutcome> FetchAsync(CancellationToken token)
    {
        try
        {
            return await Route(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return FetchOutcome.Failed(TimeoutError);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the request must end, or a routine waiting for it would wait forever.
            return FetchOutcome.Failed(ex.Message);
        }
    }

    private Task<FetchOutcome> Route(CancellationToken token)
    {
        if (Url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            return Task.FromResult(ReadJar(Url, token));
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri))
            return Task.FromResult(FetchOutcome.Failed($"malformed address: {Url}"));
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return HttpFetch.GetAsync(uri, p => Volatile.Write(ref m_LiveProgress, p), token);
        if (uri.IsFile)
            return Task.FromResult(LocalFetch.ReadFile(uri.LocalPath, token));
        return Task.FromResult(FetchOutcome.Failed($"unsupported address: {Url}"));
    }

    private static FetchOutcome ReadJar(string url, CancellationToken token)
    {
        string inner = url["jar:".Length..];
        int separator = inner.IndexOf("!/", StringComparison.Ordinal);
        if (separator < 0 || !Uri.TryCreate(inner[..separator], UriKind.Absolute, out Uri? archive) || !archive.IsFile)
            return FetchOutcome.Failed($"malformed archive address: {url}");
        string entry = Uri.UnescapeDataString(inner[(separator + 2)..]);
        return LocalFetch.ReadZipEntry(archive.LocalPath, entry, token);
    }

    private void Complete(in FetchOutcome outcome)
    {
        if (m_Disposed)
            return;
        Result = outcome.Result;
        ResponseCode = outcome.ResponseCode;
        Error = outcome.Error;
        m_Body = outcome.Body;
        IsDone = true;
    }
}
