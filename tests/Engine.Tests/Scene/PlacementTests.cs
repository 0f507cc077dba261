/*
 * Checks how the local and world placement of scene objects follow from each other through their
 * parents. Placed builds an object from local values, and Near compares vectors within a
 * tolerance, since rotation leaves rounding errors. SetParent keeps the world placement unless
 * keepWorldPlacement is false, so tests that reason from local values pass false. The last test
 * covers sibling order and path lookup.
 */
using System.Numerics;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Scene;

public class PlacementTests : HostTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static SceneObject Placed(string name, Vector3 position, float yawDegrees, float scale)
    {
        var obj = new SceneObject(name)
        {
            LocalPosition = position,
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f),
            LocalScale = new Vector3(scale),
        };
        return obj;
    }

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation_of_the_parents()
    {
        SceneObject parent = Placed("p", new Vector3(10, 0, 0), 90, 2);
        SceneObject child = Placed("c", new Vector3(1, 0, 0), 0, 1);
        child.SetParent(parent, keepWorldPlacement: false);
        // One unit along x, scaled by 2 and turned 90° about y, lands at -z.
        Near(new Vector3(10, 0, -2), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_by_default()
    {
        SceneObject parent = Placed("p", new Vector3(5, 1, -3), 45, 2);
        SceneObject child = Placed("c", new Vector3(1, 2, 3), 30, 1);
        Vector3 before = child.Position;
        Quaternion rotation = child.Rotation;
        child.SetParent(parent);
        Near(before, child.Position);
        // q and -q are the same rotation, so the absolute value of the dot product is tested;
        // close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.9999f);
        // World scale 1 under a parent of scale 2 needs a local scale of 1 / 2 = 0.5; detaching
        // brings it back to 1.
        Near(new Vector3(0.5f), child.LocalScale);
        child.SetParent(null);
        Near(before, child.Position);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void Setting_the_world_position_under_a_parent_moves_the_local_one()
    {
        SceneObject parent = Placed("p", new Vector3(3, 0, 0), 0, 2);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        // The parent's offset is taken off first and its scale divided out after: (7 - 3) / 2 = 2.
        child.Position = new Vector3(7, 0, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Sibling_index_orders_children_and_find_child_walks_paths()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var deep = new SceneObject("deep");
        a.SetParent(root);
        b.SetParent(root);
        deep.SetParent(b);
        b.SiblingIndex = 0;
        Assert.Equal([b, a], root.Children);
        // FindChild must still pass through b while it is inactive. deep is not under a, so that
        // path gives null.
        b.SetActive(false);
        Assert.Same(deep, root.FindChild("b/deep"));
        Assert.Null(root.FindChild("a/deep"));
    }
}
