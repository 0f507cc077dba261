using System.Net;

namespace Brambleway.Engine.Web;

/// <summary>
/// GET over http and https through one shared client. The caller's token bounds the whole exchange,
/// headers and body alike, so a server that stalls in the middle of a body still times out.
/// </summary>
internal static class HttpFetch
{
    private const int ChunkSize = 64 * 1024;

    private static readonly Lazy<HttpClient> s_Client = new(CreateClient);

    public static async Task<FetchOutcome> GetAsync(Uri uri, Action<float> reportProgress, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using HttpResponseMessage response = await s_Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long? length = response.Content.Headers.ContentLength;
        byte[] body = await ReadBodyAsync(response.Content, length, reportProgress, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (status >= 400)
            return new FetchOutcome(WebRequestResult.ProtocolError, status, $"HTTP/1.1 {status} {response.ReasonPhrase}", body);
        return new FetchOutcome(WebRequestResult.Success, status, null, body);
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, long? length, Action<float> reportProgress, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            body.Write(chunk, 0, read);
            if (length is > 0)
                reportProgress(Math.Min(1f, (float)((double)body.Length / length.Value)));
        }
        return body.ToArray();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request brings its own time-out; the client's own would cut requests that asked for none.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
