/*
 * Builds the launcher scene and checks that the game value object holds a GameValue and a
 * DebugConsole child, which is hidden after one frame with GM off.
 */
using Brambleway.Engine.Scene;

namespace Brambleway.Client.Tests.Entry;

public class LauncherSceneTests : ClientTest
{
    [Fact]
    public void The_first_scene_holds_the_gm_switch_whose_console_stays_hidden_outside_gm_state()
    {
        LauncherScene.Build();
        SceneObject gameValue = World.Find(LauncherScene.GAME_VALUE_OBJECT)!;
        Assert.NotNull(gameValue.GetComponent<GameValue>());
        SceneObject console = gameValue.FindChild("DebugConsole")!;
        Assert.NotNull(console.GetComponent<LogConsole>());

        Step();

        Assert.False(gameValue.GetComponent<GameValue>()!.GMState);
        Assert.False(console.ActiveSelf);
    }
}
