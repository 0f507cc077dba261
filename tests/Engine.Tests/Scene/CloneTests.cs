/*
 * Checks what SceneObject.Clone does with the fields of a component. Links holds different kinds
 * of value: references to objects and components, a plain class instance, a list, an array, a
 * delegate and a field marked [NotCloned]. The first test fills a two-object template and compares
 * the clone with it; the second looks at active flags, parent and id.
 */
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Scene;

public class CloneTests : HostTest
{
    private sealed class Asset
    {
    }

    private sealed class Links : Behaviour
    {
        public SceneObject? Target;
        public Links? Peer;
        public Asset? Shared;
        public List<SceneObject> Many = new();
        public int[] Numbers = [];
        public Action? Callback;
        [NotCloned] public string Scratch = "fresh";
        /// <summary>
        /// Holds the size of Many at the moment Awake runs. The template's Awake runs while Many is
        /// still empty and gives 0; the clone must give 2, which shows that its fields are filled
        /// before its Awake.
        /// </summary>
        public int AwakeSawTargets;

        protected override void Awake() => AwakeSawTargets = Many.Count;
    }

    [Fact]
    public void References_inside_the_template_point_at_the_clone_and_others_stay_shared()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("template");
        var child = new SceneObject("child");
        child.SetParent(template);
        var asset = new Asset();
        Links rootLinks = template.AddComponent<Links>();
        Links childLinks = child.AddComponent<Links>();
        rootLinks.Target = child;
        rootLinks.Peer = childLinks;
        rootLinks.Shared = asset;
        // One entry lies inside the template and one outside, so a single list shows both rules:
        // child becomes cloneChild, while outside stays the same object.
        rootLinks.Many = [child, outside];
        rootLinks.Numbers = [1, 2];
        rootLinks.Callback = () => { };
        rootLinks.Scratch = "used";
        childLinks.Target = outside;

        SceneObject clone = template.Clone();
        Links copy = clone.GetComponent<Links>()!;
        SceneObject cloneChild = clone.FindChild("child")!;

        Assert.NotSame(template, clone);
        Assert.Same(cloneChild, copy.Target);
        Assert.Same(cloneChild.GetComponent<Links>(), copy.Peer);
        Assert.Same(asset, copy.Shared);
        Assert.Equal([cloneChild, outside], copy.Many);
        Assert.NotSame(rootLinks.Many, copy.Many);
        Assert.Equal([1, 2], copy.Numbers);
        Assert.NotSame(rootLinks.Numbers, copy.Numbers);
        Assert.Null(copy.Callback);
        Assert.Equal("fresh", copy.Scratch);
        Assert.Same(outside, cloneChild.GetComponent<Links>()!.Target);
        Assert.Equal(2, copy.AwakeSawTargets);
    }

    [Fact]
    public void A_clone_keeps_active_flags_and_goes_under_the_given_parent()
    {
        var template = new SceneObject("template");
        var hidden = new SceneObject("hidden");
        hidden.SetParent(template);
        // FindChild on the clone must still find this inactive child, or the flag check below
        // would hit null.
        hidden.SetActive(false);
        var parent = new SceneObject("parent");

        SceneObject clone = template.Clone(parent);

        Assert.Same(parent, clone.Parent);
        Assert.True(clone.ActiveSelf);
        Assert.False(clone.FindChild("hidden")!.ActiveSelf);
        Assert.NotEqual(template.Id, clone.Id);
    }
}
