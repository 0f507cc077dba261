using Brambleway.Engine.Bundles;
using Brambleway.Engine.Routines;

namespace Olvane.Tests.Reliability;

/// <summary>
/// Bundle files held in memory, some of them damaged, read as the host would: blocking at once, or
/// asynchronously after a seeded number of frames (<see cref="Tick"/> once per frame).
/// </summary>
internal sealed class FuzzBundleReader(Random random) : IAssetBundleReader
{
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    private readonly List<Request> m_Pending = new();

    public void Put(string name, byte[] bytes) => m_Files[name] = bytes;

    public AssetBundle? Load(string path) => Open(NameOf(path));

    public IAssetBundleRequest LoadAsync(string path)
    {
        var request = new Request(this, NameOf(path), random.Next(0, 4));
        m_Pending.Add(request);
        return request;
    }

    /// <summary>Finishes the reads that are due.</summary>
    public void Tick()
    {
        foreach (Request request in m_Pending.ToArray())
        {
            if (request.FramesLeft-- <= 0)
                request.Complete();
        }
        m_Pending.RemoveAll(static r => r.IsDone);
    }

    private AssetBundle? Open(string name) => m_Files.TryGetValue(name, out byte[]? bytes) ? AssetBundle.LoadFromMemory(bytes) : null;

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    private sealed class Request(FuzzBundleReader reader, string name, int framesLeft) : IAssetBundleRequest
    {
        public int FramesLeft { get; set; } = framesLeft;

        public bool IsDone { get; private set; }

        public float Progress => IsDone ? 1f : 0f;

        public AssetBundle? Bundle { get; private set; }

        public void Complete()
        {
            if (IsDone)
                return;
            Bundle = reader.Open(name);
            IsDone = true;
        }
    }
}
