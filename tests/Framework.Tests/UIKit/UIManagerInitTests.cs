/*
 * Checks the UI manager singleton at the edges of its life: calls made before Init, and the new
 * instance handed out once its scene object is destroyed.
 */
namespace Olvane.Tests.UIKit;

public class UIManagerInitTests : UIKitTest
{
    [Fact]
    public void Before_init_opening_and_the_layer_queries_are_reported_and_give_neutral_results()
    {
        TestPanel panel = Panel("Bag");

        Manager.OpenUI(panel.Info!);

        Assert.Null(Manager.GetUI("Bag"));
        Assert.Equal((0, 0f), (Manager.GetLayerViewNum(EUILayer.Normal), Manager.GetCanvasScale()));
        // Four manager calls run above and three reports are expected, so one of them answers
        // without a complaint.
        Assert.Equal(3, Errors.Count(static e => e == "CUIMgr Error : not init"));
        Assert.Empty(Shelf.Reads);
    }

    [Fact]
    public void The_manager_lives_on_its_node_under_the_manager_root_and_is_made_again_after_its_object_is_destroyed()
    {
        UIManager first = Manager;
        Assert.Equal(("UIManager", "ManagerRoot"), (first.SceneObject.Name, first.SceneObject.Parent!.Name));

        first.SceneObject.Destroy();

        Assert.NotSame(first, Manager);
        Assert.Same(Manager, Manager);
    }
}
