using Brambleway.Engine.Bundles;

namespace Olvane.Tests.UIKit;

/// <summary>
/// Bundle files made in memory for the resource manager. Asynchronous reads finish when the test says
/// so (<see cref="FinishReads"/>), or at once with <see cref="FinishAtOnce"/>.
/// </summary>
internal sealed class BundleShelf : IAssetBundleReader
{
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    private readonly List<Read> m_Pending = new();

    public bool FinishAtOnce { get; set; }

    /// <summary>Every read, blocking or not, by bundle file name.</summary>
    public List<string> Reads { get; } = new();

    public void Put(string fileName, byte[] bundle) => m_Files[fileName] = bundle;

    /// <summary>Finishes every asynchronous read under way; the resource manager sees them on its next frame.</summary>
    public void FinishReads()
    {
        foreach (Read read in m_Pending)
            read.Complete();
        m_Pending.Clear();
    }

    public AssetBundle? Load(string path)
    {
        string name = Path.GetFileName(path);
        Reads.Add(name);
        return m_Files.TryGetValue(name, out byte[]? bytes) ? AssetBundle.LoadFromMemory(bytes) : null;
    }

    public IAssetBundleRequest LoadAsync(string path)
    {
        string name = Path.GetFileName(path);
        Reads.Add(name);
        var read = new Read(() => m_Files.TryGetValue(name, out byte[]? bytes) ? AssetBundle.LoadFromMemory(bytes) : null);
        if (FinishAtOnce)
            read.Complete();
        else
            m_Pending.Add(read);
        return read;
    }

    private sealed class Read(Func<AssetBundle?> open) : IAssetBundleRequest
    {
        public bool IsDone { get; private set; }

        public float Progress => IsDone ? 1f : 0f;

        public AssetBundle? Bundle { get; private set; }

        public void Complete()
        {
            if (IsDone)
                return;
            Bundle = open();
            IsDone = true;
        }
    }
}
