/*
 * Tests pools of scene objects, both through UObjectPoolManager, which finds them by name, and
 * directly on UObjectPool. A pool clones a template, parks cached clones inactive under its own
 * root below a persistent object named Pools, and moves them to the top level when handing them
 * out. An object the pool cannot keep is destroyed, whereas a refused one is only reported. Each
 * test gets its own template from the constructor and reads reports from the inherited Errors
 * list.
 */
using System.Numerics;
using Brambleway.Engine.Scene;

namespace Olvane.Tests.Core;

public sealed class UObjectPoolTests : FrameworkTest
{
    /// <summary>
    /// One message covers null, destroyed and already cached objects, so tests tell them apart only
    /// by what they passed in.
    /// </summary>
    private const string REFUSED = "recycle obj is null or repeat recycle";

    private readonly SceneObject m_Template;

    public UObjectPoolTests()
    {
        m_Template = new SceneObject("SoundPlayer");
        // The marker lets a test see that a clone carries the template's components.
        m_Template.AddComponent<Marker>();
    }

    private UObjectPoolManager Manager => UObjectPoolManager.Instance;

    /// <summary>
    /// Single throws when there is no such root or more than one, so this can be read only after a
    /// pool has been created and also guards against a duplicate.
    /// </summary>
    private SceneObject PoolsRoot => World.Roots.Single(r => r.Name == "Pools");

    [Fact]
    public void A_new_pool_parks_its_prefill_inactive_under_its_root_below_Pools()
    {
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "soundObject", 10, 1)!;

        // Changing scene before the checks shows that the pool root and the parked clone survive
        // it.
        World.LoadScene("next");

        Assert.True(PoolsRoot.IsPersistent);
        SceneObject poolRoot = Assert.Single(PoolsRoot.Children);
        Assert.Equal("soundObject", poolRoot.Name);
        Assert.Equal(Vector3.Zero, poolRoot.Position);
        SceneObject parked = Assert.Single(poolRoot.Children);
        Assert.False(parked.ActiveSelf);
        Assert.NotNull(parked.GetComponent<Marker>());
        Assert.Equal(1, pool.count);
        Assert.Equal("soundObject", pool.poolName);
    }

    [Fact]
    public void A_pool_with_cap_zero_makes_nothing_and_takes_everything()
    {
        // A cap of zero means no limit for Recycle, yet the requested prefill of 3 is not made.
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 0, 3)!;
        Assert.Equal(0, pool.count);

        for (int i = 0; i < 12; i++)
            Assert.True(pool.Recycle(m_Template.Clone()));

        Assert.Equal(12, pool.count);
    }

    [Fact]
    public void Allocate_hands_out_the_object_recycled_last_at_the_top_level_or_a_new_clone()
    {
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 5, 0)!;
        // The prefill is 0, so the cache is empty and this has to be a new clone, which arrives
        // active.
        SceneObject created = pool.Allocate()!;
        Assert.True(created.ActiveSelf);
        Assert.NotSame(m_Template, created);
        SceneObject first = m_Template.Clone();
        SceneObject last = m_Template.Clone();
        pool.Recycle(first);
        pool.Recycle(last);

        SceneObject taken = pool.Allocate()!;

        Assert.Same(last, taken);
        // An object from the cache is still inactive, unlike a new clone, so the caller has to
        // activate it.
        Assert.False(taken.ActiveSelf);
        Assert.Null(taken.Parent);
        Assert.Contains(taken, World.Roots);
        // Handing the object out must clear its cached state, or this would be refused as a
        // repeat.
        Assert.True(pool.Recycle(taken));
    }

    [Fact]
    public void Missing_destroyed_and_already_cached_objects_are_refused()
    {
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 5, 0)!;
        SceneObject cached = m_Template.Clone();
        pool.Recycle(cached);
        SceneObject destroyed = m_Template.Clone();
        // The reference is still held after Destroy, so this is a different case from passing
        // null.
        destroyed.Destroy();

        Assert.False(pool.Recycle(cached));
        Assert.False(pool.Recycle(null));
        Assert.False(pool.Recycle(destroyed));

        Assert.Equal(1, pool.count);
        Assert.Equal([REFUSED, REFUSED, REFUSED], Errors);
    }

    [Fact]
    public void A_full_pool_destroys_what_it_is_given()
    {
        // A prefill equal to the cap leaves the pool full from the start.
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 2, 2)!;
        SceneObject extra = m_Template.Clone();

        Assert.False(pool.Recycle(extra));

        // Recycle returning false here also means the object is gone, so the caller must not go on
        // using it.
        Assert.True(extra.IsDestroyed);
        Assert.Equal(2, pool.count);
    }

    [Fact]
    public void Lowering_the_cap_destroys_the_objects_recycled_last()
    {
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 10, 0)!;
        SceneObject[] objects = Enumerable.Range(0, 10).Select(_ => m_Template.Clone()).ToArray();
        foreach (SceneObject obj in objects)
            pool.Recycle(obj);

        // Objects 3 to 9 are destroyed, and 0 to 2 stay cached and come out as 2, 1, 0.
        pool.maxCount = 3;

        Assert.All(objects.Skip(3), o => Assert.True(o.IsDestroyed));
        Assert.Equal(3, pool.count);
        Assert.Equal(objects.Take(3).Reverse(), [pool.Allocate()!, pool.Allocate()!, pool.Allocate()!]);
        Assert.All(objects.Take(3), o => Assert.True(pool.Recycle(o)));
    }

    [Fact]
    public void Creating_a_pool_twice_returns_the_first_one_and_reports_it()
    {
        UObjectPool first = Manager.CreateSceneObjectPool(m_Template, "p", 5, 1)!;

        // The other template, cap and prefill are all ignored: the count stays at 1 and no second
        // root appears.
        UObjectPool? second = Manager.CreateSceneObjectPool(new SceneObject("other"), "p", 9, 3);

        Assert.Same(first, second);
        Assert.Equal(1, first.count);
        Assert.Single(PoolsRoot.Children, c => c.Name == "p");
        Assert.Equal(["repeat create pool -> p"], Errors);
    }

    [Fact]
    public void A_registered_name_is_checked_before_the_template_so_a_missing_template_gets_the_registered_pool()
    {
        UObjectPool first = Manager.CreateSceneObjectPool(m_Template, "p", 5, 1)!;

        // For an unregistered name a null template gives null. Here the name is found first, so
        // the caller gets the existing pool and the report is about the repeat, not the template.
        UObjectPool? again = Manager.CreateSceneObjectPool(null, "p", 9, 3);

        Assert.Same(first, again);
        Assert.Equal(1, first.count);
        Assert.Equal(5, first.maxCount);
        Assert.Single(PoolsRoot.Children, c => c.Name == "p");
        Assert.Equal(["repeat create pool -> p"], Errors);
    }

    [Fact]
    public void An_unknown_name_gives_nothing()
    {
        SceneObject obj = m_Template.Clone();

        Assert.Null(Manager.Allocate("nope"));
        Assert.False(Manager.Recycle("nope", obj));
        Manager.ClearSceneObjectPool("nope");

        Assert.False(Manager.CheckIsExistPool("nope"));
        Assert.False(obj.IsDestroyed);
        // Only Allocate reports an unknown name; Recycle and ClearSceneObjectPool leave no
        // message, and the object passed in stays alive.
        Assert.Equal(["the pool is null -> nope"], Errors);
    }

    [Fact]
    public void Clearing_a_pool_destroys_its_root_and_cache_but_not_what_it_handed_out()
    {
        Manager.CreateSceneObjectPool(m_Template, "p", 5, 2);
        SceneObject handedOut = Manager.Allocate("p")!;
        // Of the two prefilled clones one is handed out and one stays parked. Both the root and
        // the parked clone are fetched now, because clearing destroys them.
        SceneObject poolRoot = PoolsRoot.FindChild("p")!;
        SceneObject parked = poolRoot.Children[0];

        Manager.ClearSceneObjectPool("p");

        Assert.False(Manager.CheckIsExistPool("p"));
        Assert.True(poolRoot.IsDestroyed);
        Assert.True(parked.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
        // The name is free again, and the new pool accepts an object that the cleared one handed
        // out.
        Assert.Equal(0, Manager.CreateSceneObjectPool(m_Template, "p", 5, 0)!.count);
        Assert.True(Manager.Recycle("p", handedOut));
    }

    [Fact]
    public void A_cleared_pool_still_in_use_hands_out_nothing_and_destroys_what_it_is_given()
    {
        // Built without the manager, so the test keeps a reference to a pool that has been
        // cleared.
        var pool = new UObjectPool(m_Template, "loose");
        SceneObject handedOut = pool.Allocate()!;
        pool.Clear();

        Assert.Null(pool.Allocate());
        Assert.False(pool.Recycle(handedOut));

        Assert.True(handedOut.IsDestroyed);
        // Allocate and Recycle each report once; Recycle also destroys the object, as there is no
        // root left to park it under.
        Assert.Equal(["the pool is cleared -> loose", "the pool is cleared -> loose"], Errors);
    }

    [Fact]
    public void A_destroyed_template_is_reported_when_a_clone_is_needed()
    {
        UObjectPool pool = Manager.CreateSceneObjectPool(m_Template, "p", 5, 1)!;
        m_Template.Destroy();

        // The prefilled clone was made before the template was destroyed, so it can still be
        // handed out. The next call finds the cache empty, needs the template, and returns null
        // with a report.
        Assert.NotNull(pool.Allocate());
        Assert.Null(pool.Allocate());

        Assert.Equal(["the pool's template is missing -> p"], Errors);
    }

    [Fact]
    public void Missing_arguments_create_no_pool()
    {
        Assert.Null(Manager.CreateSceneObjectPool(null, "p", 5, 0));
        Assert.Null(Manager.CreateSceneObjectPool(m_Template, null, 5, 0));

        Assert.False(Manager.CheckIsExistPool("p"));
        // One report per call; the wording is left open.
        Assert.Equal(2, Errors.Count);
    }

    private sealed class Marker : Behaviour
    {
    }
}
