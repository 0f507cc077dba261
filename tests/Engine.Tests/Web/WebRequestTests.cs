/*
 * Checks web requests against a local HTTP server, plain files and zip archives. HTTP transfers
 * run in the background in real time, but a request becomes done only when a frame observes it, so
 * StepUntilDone alternates short sleeps with frames. The test class is created anew for each case,
 * which gives every case its own server and temporary folder. Failed transfers are read from the
 * result, response code and error, while exceptions are kept for misuse and for use after
 * disposal.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Tests.Scene;
using Brambleway.Engine.Web;

namespace Brambleway.Engine.Tests.Web;

public sealed class WebRequestTests : HostTest
{
    /// <summary>
    /// 1000 bytes that start over after 255, since the cast keeps only the low byte; half of them
    /// makes a progress of exactly 0.5.
    /// </summary>
    private static readonly byte[] s_Body = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    private readonly string m_Folder = Directory.CreateTempSubdirectory("web-tests-").FullName;
    private readonly LoopbackHttpServer m_Server = new(path => path switch
    {
        "/body" => new LoopbackHttpServer.Answer(200, s_Body),
        "/missing" => new LoopbackHttpServer.Answer(404, Encoding.UTF8.GetBytes("no such page"), Reason: "Not Found"),
        "/bom" => new LoopbackHttpServer.Answer(200, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("版本 1.2")]),
        "/stall" => new LoopbackHttpServer.Answer(200, s_Body, StallAfter: 500),
        _ => LoopbackHttpServer.Answer.Text("?", 500),
    });

    public override void Dispose()
    {
        m_Server.Dispose();
        Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    /// <summary>Steps frames until the request is done, for at most ten seconds of real time.</summary>
    private WebRequest StepUntilDone(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // Real time is limited here, so a request that never ends fails with its address
            // instead of hanging the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{request.Url} did not end");
            Thread.Sleep(2);
            Step();
        }
        return request;
    }

    [Fact]
    public void An_http_get_delivers_status_body_and_text()
    {
        using WebRequest request = StepUntilDone(WebRequest.Get(m_Server.Url("/body")).Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(s_Body, request.Bytes);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_that_keeps_its_body()
    {
        using WebRequest request = StepUntilDone(WebRequest.Get(m_Server.Url("/missing")).Send());

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        // The error text is the response's status line, made of the answer's status and reason.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public void Text_is_utf8_without_the_byte_order_mark()
    {
        using WebRequest request = StepUntilDone(WebRequest.Get(m_Server.Url("/bom")).Send());

        // The body starts with the three mark bytes EF BB BF, which must not show up in the text.
        Assert.Equal("版本 1.2", request.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_without_body()
    {
        // Read before disposal, because a stopped listener no longer reports the port it was
        // given.
        int port = m_Server.Port;
        m_Server.Dispose();

        using WebRequest request = StepUntilDone(WebRequest.Get($"http://127.0.0.1:{port}/body").Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_body_that_stalls_past_the_time_out_ends_the_request_as_timed_out()
    {
        var clock = Stopwatch.StartNew();
        using WebRequest request = WebRequest.Get(m_Server.Url("/stall"));
        // Has to be set before Send, which locks it; the server holds back the last 500 bytes and
        // nothing releases them, so only this limit can end the request.
        request.TimeoutSeconds = 1;

        StepUntilDone(request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 5);
    }

    [Fact]
    public void Progress_follows_the_body_while_it_arrives()
    {
        using WebRequest request = WebRequest.Get(m_Server.Url("/stall")).Send();
        var clock = Stopwatch.StartNew();
        // No frame is stepped in this loop, so progress has to move with the arriving bytes alone:
        // 500 of 1000 is 0.5.
        while (request.Progress < 0.5f && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(2);

        Assert.Equal(0.5f, request.Progress);
        Step();
        Assert.False(request.IsDone);

        m_Server.Release();
        StepUntilDone(request);
        Assert.Equal(s_Body, request.Bytes);
    }

    [Fact]
    public void The_end_of_a_transfer_is_observed_at_the_start_of_a_frame_and_resumes_a_waiting_routine_in_it()
    {
        var journal = new List<string>();
        Recorder owner = new SceneObject("owner").AddComponent<Recorder>();
        using WebRequest request = WebRequest.Get(m_Server.Url("/body"));
        owner.StartRoutine(Await(request, journal));

        // Leaves time for a whole transfer without a frame; IsDone must still be false, since only
        // a frame may turn it true.
        Thread.Sleep(300);
        Assert.False(request.IsDone);
        StepUntilDone(request);

        // StepUntilDone returns right after the frame that completed the request, so the current
        // count is that frame's, and the routine must have resumed in it.
        Assert.Equal([$"resumed@{World.Time.FrameCount}"], journal);
    }

    private IEnumerator Await(WebRequest request, List<string> journal)
    {
        yield return request.Send();
        journal.Add($"resumed@{World.Time.FrameCount}");
    }

    [Fact]
    public void A_file_url_reads_the_file_and_a_missing_file_is_a_connection_error()
    {
        // The space in the folder name checks that a file address works without escaping.
        string path = Path.Combine(m_Folder, "a folder", "data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, s_Body);

        using WebRequest found = StepUntilDone(WebRequest.Get("file://" + path).Send());
        using WebRequest missing = StepUntilDone(WebRequest.Get("file://" + path + ".gone").Send());

        Assert.Equal(WebRequestResult.Success, found.Result);
        Assert.Equal(s_Body, found.Bytes);
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("data.bin.gone", missing.Error);
    }

    [Theory]
    [InlineData("assets/files.txt", WebRequestResult.Success)]
    [InlineData("assets/dll/HotUpdate.dll.bytes", WebRequestResult.Success)]
    [InlineData("assets/none.txt", WebRequestResult.ConnectionError)]
    public void A_jar_url_reads_an_entry_of_the_archive(string entry, WebRequestResult expected)
    {
        string archive = Path.Combine(m_Folder, "base.apk");
        // Closed before the request, because the archive's directory is written only on disposal.
        using (ZipArchive zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            foreach (string name in new[] { "assets/files.txt", "assets/dll/HotUpdate.dll.bytes" })
            {
                using Stream stream = zip.CreateEntry(name).Open();
                // Each entry holds its own name, so reading the wrong one would show.
                stream.Write(Encoding.UTF8.GetBytes("content of " + name));
            }
        }

        using WebRequest request = StepUntilDone(WebRequest.Get($"jar:file://{archive}!/{entry}").Send());

        Assert.Equal(expected, request.Result);
        if (expected == WebRequestResult.Success)
            Assert.Equal("content of " + entry, request.Text);
        else
            Assert.Contains(entry, request.Error);
    }

    [Theory]
    [InlineData("jar:file:///nowhere/base.apk!/assets/files.txt")]
    [InlineData("jar:file:///nowhere/base.apk")]
    [InlineData("ftp://127.0.0.1/files.txt")]
    [InlineData("not an address")]
    public void Addresses_that_cannot_be_read_end_as_connection_errors(string url)
    {
        using WebRequest request = StepUntilDone(WebRequest.Get(url).Send());

        // A missing archive, a jar address without an entry, an unsupported scheme and plain text
        // all end through the normal result; none may throw from Get or Send.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_disposed_request_never_completes_and_its_body_is_gone()
    {
        WebRequest request = WebRequest.Get(m_Server.Url("/stall")).Send();
        request.Dispose();
        // Lets the server send the rest, so a late completion would have its chance to appear in
        // the following frames.
        m_Server.Release();
        Thread.Sleep(200);
        Step(3);

        Assert.False(request.IsDone);
        Assert.Throws<ObjectDisposedException>(() => request.Bytes);
    }

    [Fact]
    public void Misuse_is_refused_at_once()
    {
        using WebRequest request = WebRequest.Get(m_Server.Url("/body"));
        Assert.Throws<ArgumentOutOfRangeException>(() => request.TimeoutSeconds = -1);
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // 3 is a valid limit, so it is refused only because the request has been sent.
        Assert.Throws<InvalidOperationException>(() => request.TimeoutSeconds = 3);
        Assert.Throws<ArgumentNullException>(() => WebRequest.Get(null!));
    }
}
