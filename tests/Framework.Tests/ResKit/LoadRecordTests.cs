/*
 * Pins down the small records behind asynchronous loading on their own, without a manager or
 * reader: the links between tasks, the request list of a task, the recycling of a request and the
 * count of a loaded bundle. Each test builds its objects directly and checks returned counts.
 */
using Brambleway.Engine.Bundles;

namespace Olvane.Tests.ResKit;

public sealed class LoadRecordTests : FrameworkTest
{
    /// <summary>
    /// Every task gets id 1, yet three parents count as three, so links do not tell tasks apart by
    /// id.
    /// </summary>
    private static AsyncLoadTask Task(string name) => new(1, new LoadInfo { assetBundleName = name });

    [Fact]
    public void Task_links_hold_each_task_once_and_come_apart_in_pairs()
    {
        AsyncLoadTask child = Task("child");
        AsyncLoadTask[] parents = [Task("p1"), Task("p2"), Task("p3")];
        foreach (AsyncLoadTask parent in parents)
        {
            Assert.Equal(1, parent.AddChildTask(child));
            Assert.Equal(1, parent.AddChildTask(child));
            child.AddParentTask(parent);
        }
        Assert.Equal(3, child.AddParentTask(parents[0]));
        // Removing a task that was never linked leaves the count at 1.
        Assert.Equal(1, parents[0].RemoveChildTask(Task("stranger")));

        child.RemoveAllParentTask();
        // The second call meets an empty list and must change nothing.
        child.RemoveAllParentTask();

        Assert.Equal(0, child.parentTaskCount);
        Assert.All(parents, p => Assert.Equal(0, p.childTaskCount));
    }

    [Fact]
    public void A_task_starts_with_its_first_request_and_lets_the_game_remove_one()
    {
        var first = new LoadInfo { assetBundleName = "a.assetpack", assetBundlePath = "/root/a.assetpack" };
        var task = new AsyncLoadTask(7, first);

        Assert.Equal((7, "a.assetpack", "/root/a.assetpack"), (task.asyncTaskId, task.assetBundleName, task.assetBundlePath));
        Assert.Equal([first], task.loadInfoList);
        Assert.True(task.RemoveLoadInfo(first));
        Assert.False(task.RemoveLoadInfo(first));
    }

    [Fact]
    public void OnRecycle_empties_the_texts_and_forgets_callback_and_extras_but_keeps_the_type()
    {
        var info = new LoadInfo
        {
            assetType = EAssetType.UI,
            assetBundleName = "ui_a.assetpack",
            resName = "A",
            assetBundlePath = "/x",
            loadCompleted = (_, _, _) => { },
            otherInfo = new Dictionary<string, object>(),
            isRecycle = true,
        };

        info.OnRecycle();

        // Texts become empty strings, not null, and the recycle flag survives along with the type.
        Assert.Equal((EAssetType.UI, "", "", "", true), (info.assetType, info.assetBundleName, info.resName, info.assetBundlePath, info.isRecycle));
        Assert.Null(info.loadCompleted);
        Assert.Null(info.otherInfo);
    }

    [Fact]
    public void A_game_asset_counts_from_zero_and_unloads_its_bundle_once()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(new AssetBundleBuilder("a.assetpack").Build())!;
        var entry = new GameAsset { assetBundle = bundle };
        var empty = new GameAsset();

        Assert.Equal(1, new GameAsset().AddRef());
        // The count has no floor at zero.
        Assert.Equal(-1, new GameAsset().SubRef());
        entry.Unload();
        // The first call cleared the bundle, so this one finds nothing to unload, just like the
        // entry that never had one.
        entry.Unload();
        empty.Unload();

        Assert.True(AssetBundle.IsMissing(bundle));
        Assert.Null(entry.assetBundle);
        Assert.Equal(0, entry.refCount);
    }
}
