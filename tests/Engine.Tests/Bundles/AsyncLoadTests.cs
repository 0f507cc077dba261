/*
 * Checks loading a bundle file in the background: when the read counts as finished, what a waiting
 * routine sees, and what is left when the read fails. The tests write their files to a temporary
 * folder and start the read with LoadFromFileAsync. They then either step frames until the
 * operation is done or call Complete to finish it on the spot. Results are judged from the
 * operation's own state and from the error lines in Captured.
 */
using System.Collections;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Bundles;

public class AsyncLoadTests : HostTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so tests do not share this
    /// folder.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("bundles-").FullName;

    public override void Dispose()
    {
        Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    private string Write(string name, int padding = 0)
    {
        string path = Path.Combine(m_Folder, name);
        File.WriteAllBytes(path, new AssetBundleBuilder(name).Add("blob", AssetKind.Bytes, new byte[padding]).Build());
        return path;
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Seen = new();

        public IEnumerator WaitFor(IAsyncOperation operation)
        {
            yield return operation;
            Seen.Add($"resumed at frame {World.Time.FrameCount}, done {operation.IsDone}");
        }
    }

    [Fact]
    public void The_read_finishes_at_the_start_of_a_frame_and_a_waiting_routine_resumes_in_that_frame()
    {
        string path = Write("big.assetpack", padding: 3 << 20);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();

        AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(path);
        waiter.StartRoutine(waiter.WaitFor(operation));
        Assert.False(operation.IsDone);
        Assert.Null(operation.Bundle);

        var progress = new List<float>();
        // The frame limit turns a read that never finishes into a failed assert instead of a hang,
        // and the sleep gives the read time between steps.
        for (int frame = 0; frame < 10_000 && !operation.IsDone; frame++)
        {
            progress.Add(operation.Progress);
            Thread.Sleep(1);
            Step();
        }

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // The list equals its own sorted copy only if progress never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal("big.assetpack", operation.Bundle!.Name);
        // No step runs after the loop ends, so FrameCount is still the frame in which IsDone
        // turned true; a routine resumed one frame late would not match.
        Assert.Equal([$"resumed at frame {World.Time.FrameCount}, done True"], waiter.Seen);
    }

    [Fact]
    public void Complete_finishes_the_read_at_once_and_the_queued_finish_then_does_nothing()
    {
        AssetBundleLoadOperation operation = AssetBundle.LoadFromFileAsync(Write("a.assetpack"));

        operation.Complete();

        Assert.True(operation.IsDone);
        AssetBundle bundle = operation.Bundle!;
        // The pause gives the background read time to end, so that a finish it has queued runs in
        // Step and can be seen to leave Bundle alone.
        Thread.Sleep(50);
        Step();
        Assert.Same(bundle, operation.Bundle);
        Assert.Empty(Captured.Messages(LogType.Error));
    }

    [Fact]
    public void A_read_that_gives_no_bundle_is_done_with_nothing_and_an_error_line()
    {
        string damaged = Path.Combine(m_Folder, "bad.assetpack");
        File.WriteAllText(damaged, "not a bundle");
        AssetBundleLoadOperation missing = AssetBundle.LoadFromFileAsync(Path.Combine(m_Folder, "gone.assetpack"));
        AssetBundleLoadOperation bad = AssetBundle.LoadFromFileAsync(damaged);

        missing.Complete();
        bad.Complete();

        Assert.True(missing.IsDone && bad.IsDone);
        Assert.Null(missing.Bundle);
        Assert.Null(bad.Bundle);
        Assert.Collection(Captured.Messages(LogType.Error),
            e => Assert.EndsWith("gone.assetpack\" does not exist", e),
            e => Assert.Contains("bad.assetpack\" is damaged", e));
    }
}
