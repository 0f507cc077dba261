using Brambleway.Engine.Logging;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// A bundle file read on a worker thread. The bytes are read and taken apart there; the bundle is
/// registered on the main thread, at the start of the frame after the worker is through (through the
/// world's main-thread queue), and only then is the operation done. Read everything on the main thread.
/// </summary>
public sealed class AssetBundleLoadOperation : IAssetBundleRequest
{
    private readonly string m_Path;
    private readonly Task<WorkerResult> m_Work;
    private long m_BytesRead;
    private long m_Length = -1;
    private AssetBundle? m_Bundle;

    internal AssetBundleLoadOperation(string path, World world)
    {
        m_Path = path;
        m_Work = Task.Run(Read);
        m_Work.ContinueWith(_ => world.MainThread.Post(Finish), TaskScheduler.Default);
    }

    public bool IsDone { get; private set; }

    /// <summary>The share of the file read so far, 0 to 1; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone)
                return 1f;
            long length = Interlocked.Read(ref m_Length);
            return length <= 0 ? 0f : (float)((double)Interlocked.Read(ref m_BytesRead) / length);
        }
    }

    public AssetBundle? Bundle => m_Bundle;

    public string Path => m_Path;

    /// <inheritdoc/>
    public void Complete()
    {
        if (IsDone)
            return;
        m_Work.Wait();
        Finish();
    }

    private WorkerResult Read()
    {
        try
        {
            // Checksums here, as the bytes come in, so that loading the assets on the main thread does not hash them.
            CheckedFile file = CheckedFileRead.Read(m_Path, (read, length) =>
            {
                Interlocked.Exchange(ref m_Length, length);
                Interlocked.Exchange(ref m_BytesRead, read);
            });
            return new WorkerResult(BundleContent.Parse(file.Bytes, file.Sums), null);
        }
        catch (InvalidDataException ex)
        {
            return new WorkerResult(null, BundleFile.Damaged(m_Path, ex));
        }
        catch (Exception ex) when (BundleFile.IsReadFailure(ex))
        {
            return new WorkerResult(null, BundleFile.DescribeReadFailure(m_Path, ex));
        }
    }

    private void Finish()
    {
        if (IsDone)
            return;
        WorkerResult result = m_Work.Result;
        if (result.Error is not null)
            Log.Error(result.Error);
        m_Bundle = AssetBundle.Register(result.Content, m_Path);
        IsDone = true;
    }

    private readonly record struct WorkerResult(BundleContent? Content, string? Error);
}
