/*
 * Checks how GameValue takes the GM state from the SDK's Java class and applies it to logging, the
 * console object and the frame rate display. Each test prepares or removes that class before Build
 * creates the component, then runs one Step and looks at the outcome. JavaRegistry's count of open
 * handles shows whether the call gave back what it opened.
 */
using Brambleway.DesktopSdk;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Scene;
using Olvane;

namespace Brambleway.Client.Tests.GameValueTests;

public class GameValueTests : ClientTest
{
    private const string COMMON_CLASS = "com.sdk.common.OlvaneSDKCommonBridge";

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_answer_sets_the_state_the_log_switches_the_console_and_the_frame_rate(bool gmState, bool withConsole)
    {
        SdkStandIn.Install(new DesktopSdkOptions { GmState = gmState });
        (GameValue gameValue, SceneObject? console) = Build(withConsole);

        Step();
        DebugTools.Log("an info line");
        DebugTools.Warning("a warning line");
        DebugTools.Error("an error line");

        Assert.Equal(gmState, gameValue.GMState);
        // Info and warning lines must appear exactly when GM is on, while the error line is
        // expected in both states.
        Assert.Equal(gmState, Infos.Contains("an info line"));
        Assert.Equal(gmState, Warnings.Contains("a warning line"));
        Assert.Contains("an error line", Errors);
        if (console is not null)
            Assert.Equal(gmState, console.ActiveSelf);
        Assert.Equal(gmState, World.Rendering.ShowFrameRate);
        Assert.Equal(0, JavaRegistry.OpenHandles);
    }

    [Fact]
    public void Only_a_direct_child_counts_as_the_console()
    {
        SdkStandIn.Install(new DesktopSdkOptions { GmState = false });
        (_, _) = Build(withConsole: false);
        var deeper = new SceneObject("DebugConsole");
        // The object ends up two levels below GameValue, under "holder". GM is off here, which
        // would deactivate a direct child of this name, so staying active shows it was not picked.
        deeper.SetParent(World.Find("holder")!, keepWorldPlacement: false);

        Step();

        Assert.True(deeper.ActiveSelf);
    }

    [Fact]
    public void A_call_that_throws_leaves_GM_off_with_an_error_line_and_releases_the_handle()
    {
        var released = 0;
        var common = new JavaClassDefinition(COMMON_CLASS) { Released = () => released++ };
        common.Define("getGameGMState", JavaSignature.Of(JavaType.Boolean), _ => throw new InvalidOperationException("the SDK is not ready"));
        JavaRegistry.Register(common);
        (GameValue gameValue, SceneObject? console) = Build(withConsole: true);
        // Its Start runs in the same Step, so it shows that the exception did not stop the frame
        // for other objects.
        var afterwards = new SceneObject("later").AddComponent<Marker>();

        Step();
        DebugTools.Log("an info line");

        Assert.False(gameValue.GMState);
        Assert.False(console!.ActiveSelf);
        Assert.DoesNotContain("an info line", Infos);
        Assert.Contains(Errors, e => e.StartsWith("GameValue Error : getGameGMState failed, GM state stays off -> ", StringComparison.Ordinal)
            && e.Contains("the SDK is not ready", StringComparison.Ordinal));
        // Exactly one release is required even though the call threw: zero would be a leaked
        // handle, two a double release.
        Assert.Equal(1, released);
        Assert.Equal(0, JavaRegistry.OpenHandles);
        Assert.True(afterwards.Started);
    }

    [Fact]
    public void Without_the_SDK_class_GM_stays_off_with_an_error_line()
    {
        JavaRegistry.Unregister(COMMON_CLASS);
        (GameValue gameValue, _) = Build(withConsole: false);

        Step();

        Assert.False(gameValue.GMState);
        // Only the start of the message is compared, as the reason after it differs from that of a
        // throwing call.
        Assert.Contains(Errors, e => e.StartsWith("GameValue Error : getGameGMState failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the GameValue object with a "holder" child in every case, which gives tests a place
    /// for deeper objects. The console is null when none was asked for, and callers use that to
    /// skip its checks.
    /// </summary>
    private static (GameValue, SceneObject?) Build(bool withConsole)
    {
        var root = new SceneObject("GameValue");
        GameValue gameValue = root.AddComponent<GameValue>();
        new SceneObject("holder").SetParent(root, keepWorldPlacement: false);
        if (!withConsole)
            return (gameValue, null);
        var console = new SceneObject("DebugConsole");
        console.SetParent(root, keepWorldPlacement: false);
        console.AddComponent<LogConsole>();
        return (gameValue, console);
    }

    private sealed class Marker : Behaviour
    {
        public bool Started { get; private set; }

        protected override void Start() => Started = true;
    }
}
