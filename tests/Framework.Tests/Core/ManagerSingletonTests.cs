/*
 * Checks how manager singletons are placed in the scene and how long they live. The first access
 * to an Instance creates a persistent root if needed and a named child carrying the component;
 * later accesses return that component until the root is destroyed.
 */
using Brambleway.Engine.Scene;

namespace Olvane.Tests.Core;

public sealed class ManagerSingletonTests : FrameworkTest
{
    [Fact]
    public void Managers_live_on_named_children_of_one_persistent_root()
    {
        LooperManager looper = LooperManager.Instance;
        EventManager events = EventManager.Instance;

        SceneObject root = Assert.Single(World.Roots);
        Assert.Equal("ManagerRoot", root.Name);
        Assert.True(root.IsPersistent);
        // Children appear in order of first access, and a node's name need not match its class
        // name.
        Assert.Equal(["LooperMgr", "EventManager"], root.Children.Select(c => c.Name));
        Assert.Same(looper, root.FindChild("LooperMgr")!.GetComponent<LooperManager>());
        Assert.Same(events, root.FindChild("EventManager")!.GetComponent<EventManager>());
    }

    [Fact]
    public void A_manager_is_made_once_and_survives_scene_loads()
    {
        LooperManager first = LooperManager.Instance;

        // The root is persistent, so loading another scene leaves it and its managers alive.
        World.LoadScene("next");

        Assert.Same(first, LooperManager.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void CreateNode_never_reuses_a_child_of_the_same_name()
    {
        TestManager first = TestManager.Make("Twin");
        TestManager second = TestManager.Make("Twin");

        // CreateNode makes a node on each call; keeping a single one is up to the Instance
        // properties.
        Assert.NotSame(first, second);
        Assert.Same(first.SceneObject.Parent, second.SceneObject.Parent);
        Assert.Equal(2, first.SceneObject.Parent!.Children.Count(c => c.Name == "Twin"));
    }

    [Fact]
    public void After_the_root_is_destroyed_the_next_access_makes_a_new_root_and_an_uninitialised_manager()
    {
        LooperManager old = LooperManager.Instance;
        old.Init();
        SceneObject oldRoot = old.SceneObject.Parent!;

        // Destroying the root takes its children along, so the next access has to build both
        // again.
        oldRoot.Destroy();
        LooperManager fresh = LooperManager.Instance;

        Assert.NotSame(old, fresh);
        Assert.NotSame(oldRoot, fresh.SceneObject.Parent);
        Assert.Equal("ManagerRoot", fresh.SceneObject.Parent!.Name);
        // Init on the old manager does not carry over, so the new one refuses the callback,
        // returns null and logs the error.
        Assert.Null(fresh.AddUpdate(_ => { }));
        Assert.Equal(["CLooperMgr Error : not init"], Errors);
    }

    /// <summary>
    /// Exposes CreateNode without caching the result, so the test can call it twice with one name.
    /// </summary>
    private sealed class TestManager : ManagerSingleton
    {
        public static TestManager Make(string name) => CreateNode<TestManager>(name);
    }
}
