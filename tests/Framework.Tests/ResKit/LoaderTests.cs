/*
 * Drives MiniResLoader and UILoadingResLoader over bundles served by the test Reader. State gives
 * a bundle's standing and reference count, such as "loaded 2"; "pending 0" means that every
 * reference is back. Most tests follow that count through loads, cache hits and releases, since a
 * loader must give back exactly what it took.
 */
using Brambleway.Engine.Assets;

namespace Olvane.Tests.ResKit;

public sealed class LoaderTests : ResKitTest
{
    [Fact]
    public void A_mini_loader_caches_per_asset_and_holds_one_reference_per_use()
    {
        Reader.AddBundle("pack.assetpack", "a", "b");
        Build();
        var loader = new MiniResLoader();

        TextAsset a = loader.LoadResSync<TextAsset>("pack", "a")!;
        loader.LoadResSync<TextAsset>("pack", "b");
        Assert.Same(a, loader.LoadResSync<TextAsset>("pack", "a"));
        Assert.Null(loader.LoadResSync<AudioClip>("pack", "a"));
        // Four loads leave two references, one for a and one for b: the repeat came from the
        // cache, and the request for the wrong type added none.
        Assert.Equal("loaded 2", State("pack.assetpack"));

        loader.UnloadRes("pack", "a");
        Assert.Equal("loaded 1", State("pack.assetpack"));
        // The release also dropped the cache entry, so this load takes a new reference and the
        // count goes from 1 back to 2.
        Assert.Same(a, loader.LoadResSync<TextAsset>("pack", "a"));
        Assert.Equal("loaded 2", State("pack.assetpack"));

        loader.UnloadRes("pack", "a");
        loader.UnloadRes("pack", "b");
        // The loader no longer holds b, so this extra release must not take the count below zero.
        loader.UnloadRes("pack", "b");
        Assert.Equal("pending 0", State("pack.assetpack"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Clear_gives_back_every_reference_and_names_written_two_ways_count_apart()
    {
        Reader.AddBundle("pack.assetpack", "a", "b");
        Build();
        var loader = new MiniResLoader();
        loader.LoadResSync<TextAsset>("pack", "a");
        loader.LoadResSync<TextAsset>("pack", "b");
        // The loader keeps names as written, so "PACK" is a separate entry with its own reference,
        // although both spellings reach the same file, which is read once.
        loader.LoadResSync<TextAsset>("PACK", "a");
        Assert.Equal("loaded 3", State("pack.assetpack"));

        loader.Clear();
        loader.Clear();

        Assert.Equal("pending 0", State("pack.assetpack"));
        Assert.Null(loader.LoadResSync<TextAsset>("", "a"));
        Assert.Equal(["pack.assetpack"], Reader.Reads);
    }

    [Fact]
    public void A_mini_loader_gives_no_clone_when_there_is_nothing_to_clone()
    {
        Reader.AddBundle("pack.assetpack", "a");
        Build();
        var loader = new MiniResLoader();

        Assert.Null(loader.LoadResSyncSceneObject("pack", "missing"));
        Assert.Null(loader.LoadResSyncSceneObject("absent", "x"));
        // A failed load still holds its reference, even for a bundle that has no file, so it has
        // to be released like any other.
        Assert.Equal(["loaded 1", "loaded 1"], States("pack.assetpack", "absent.assetpack"));
    }

    [Fact]
    public void The_asynchronous_load_of_a_mini_loader_caches_and_counts_like_the_blocking_one()
    {
        Reader.AddBundle("pack.assetpack", "a");
        Build();
        var loader = new MiniResLoader();
        var got = new List<string?>();

        loader.LoadResAsync<TextAsset>("pack", "a", t => got.Add(t?.Text));
        Step(2);
        // No frame follows this call, so the second "a" can only come from a callback run during
        // the call itself.
        loader.LoadResAsync<TextAsset>("pack", "a", t => got.Add(t?.Text));

        Assert.Equal(["a", "a"], got);
        Assert.Equal("loaded 1", State("pack.assetpack"));
        loader.Clear();
        Assert.Equal("pending 0", State("pack.assetpack"));
    }

    [Fact]
    public void A_loading_batch_averages_its_progress_and_refuses_additions_once_started()
    {
        Build(("a.assetpack", []), ("b.assetpack", []));
        // Keeps the load of b unfinished, so that its progress can be set by hand below.
        Reader.FinishAtOnce = false;
        Text("a", "a");
        UILoadingResLoader batch = UILoadingResLoader.Allocate();
        // An empty batch counts as complete, so it reports 1 with nothing to average.
        Assert.Equal(1f, batch.GetProgress());
        batch.AddRes(Request("a"));
        batch.AddRes(Request("B"));
        Assert.Equal(0f, batch.GetProgress());

        batch.LoadAsync();
        Step();
        Reader.Request("b.assetpack").Progress = 0.5f;
        // Refused, so the average stays over two requests: (1 + 0.5) / 2 = 0.75. A third one at
        // zero would have pulled it down to 0.5.
        batch.AddRes(Request("c"));

        Assert.Equal(0.75f, batch.GetProgress());
        Assert.Equal(["ResLoader 正在执行加载，不可添加加载任务"], Errors);
    }

    [Fact]
    public void A_recycled_batch_taken_again_accepts_requests()
    {
        Build(("a.assetpack", []));
        UILoadingResLoader batch = UILoadingResLoader.Allocate();
        batch.AddRes(Request("a"));
        batch.LoadAsync();

        // The cache hands the same object out again, so recycling has to clear its started state;
        // otherwise the next AddRes would be refused with an error.
        batch.Recycle2Cache();
        UILoadingResLoader again = UILoadingResLoader.Allocate();
        again.AddRes(Request("a"));

        Assert.Same(batch, again);
        Assert.Empty(Errors);
        Assert.Equal("a", again.LoadResSync<TextAsset>("a", "a")!.Text);
    }
}
