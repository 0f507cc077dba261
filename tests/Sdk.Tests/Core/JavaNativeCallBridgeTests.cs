/*
 * Checks how the shared call bridge looks after its Java class handles. The bridge keeps one
 * cached handle per class, adds scaled frame time to an idle timer, and releases the handle once
 * that timer reaches 30 seconds. The tests make calls, step the world frame by frame, then compare
 * the bridge's cache with the registry's count of open handles. Other tests cover interop errors,
 * a release that throws, a destroyed bridge and scene loads.
 */
using Brambleway.DesktopSdk;
using Brambleway.Engine.Interop;
using Brambleway.Engine.Logging;

namespace OlvaneSDK.Tests.Core;

public sealed class JavaNativeCallBridgeTests : SdkTest
{
    /// <summary>
    /// A class the desktop SDK already provides, used wherever a test needs a handle that can be
    /// opened.
    /// </summary>
    private const string Common = OlvaneSDKCommonBridge.JAVA_CLASS_PATH;

    /// <summary>The frame at which a timer summed in 32-bit floats, as the bridge sums it, first reaches 30.</summary>
    private static int ReleaseFrame(float dt, float timeScale)
    {
        // Scaling comes before summing. With dt 0.25 and scale 2 the step is 0.5, so the loop ends
        // after 60 frames.
        float step = dt * timeScale;
        float timer = 0f;
        int frames = 0;
        // Adding in a loop repeats the rounding of a float timer. Dividing 30 by the step could be
        // a frame off for steps such as 1/60, which a float cannot hold exactly.
        while (timer < 30f)
        {
            timer += step;
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 2f)]
    [InlineData(0.1f, 1f)]
    [InlineData(1f / 30f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 2f)]
    public void A_handle_idle_for_30_scaled_seconds_is_released_at_the_tick_that_reaches_30(float dt, float timeScale)
    {
        // The scale is set before the first step, so every frame of the wait is scaled alike.
        World.Time.TimeScale = timeScale;
        JavaNativeCallBridge bridge = JavaNativeCallBridge.Instance;
        bridge.CallNativeAction(Common, "copyText", "a");
        int release = ReleaseFrame(dt, timeScale);

        // Stops one frame short, where the handle must still be open. The single step after it
        // must release the handle, which pins the exact frame.
        Step(release - 1, dt);
        Assert.True(bridge.Cache.ContainsKey(Common));
        Assert.Equal(1, JavaRegistry.OpenHandles);

        Step(1, dt);
        Assert.Empty(bridge.Cache);
        Assert.Equal(0, JavaRegistry.OpenHandles);
    }

    [Fact]
    public void Every_call_sets_the_idle_time_back_and_one_handle_serves_a_class()
    {
        JavaNativeCallBridge bridge = JavaNativeCallBridge.Instance;
        bridge.CallNativeAction(Common, "copyText", "a");
        // The call after these 1000 frames sets the timer back to 0, so the later steps count from
        // that call and not from the first.
        Step(1000);
        bridge.CallNativeFunc<float>(Common, "getNotchHeight");
        Step(1000);

        Assert.Equal(1, JavaRegistry.OpenHandles);
        Assert.Single(bridge.Cache);
        // 1000 frames have passed since the second call, so these complete exactly one full idle
        // period.
        Step(ReleaseFrame(Frame, 1f) - 1000);
        Assert.Empty(bridge.Cache);

        // After a release the next call must open a handle again.
        bridge.CallNativeAction(Common, "copyText", "b");
        Assert.Equal(1, JavaRegistry.OpenHandles);
    }

    [Fact]
    public void Nothing_ages_while_the_time_scale_is_0()
    {
        World.Time.TimeScale = 0f;
        JavaNativeCallBridge.Instance.CallNativeAction(Common, "copyText", "a");

        // Each step is a full second, so unscaled time would pass 30 early on. Multiplied by 0 it
        // adds nothing.
        Step(5000, 1f);

        Assert.Equal(0f, JavaNativeCallBridge.Instance.Cache[Common].timer);
        Assert.Equal(1, JavaRegistry.OpenHandles);
    }

    [Fact]
    public void A_second_install_of_the_sdk_reaches_the_classes_whose_handles_the_bridge_holds()
    {
        JavaNativeCallBridge bridge = JavaNativeCallBridge.Instance;
        Assert.False(bridge.CallNativeFunc<bool>(Common, "getGameGMState"));

        // Installs again while the bridge still holds its handle. The flag is changed to true so
        // that the answer shows which install served the call.
        SdkStandIn.Install(new DesktopSdkOptions { GmState = true });

        Assert.True(bridge.CallNativeFunc<bool>(Common, "getGameGMState"));
        Assert.Single(bridge.Cache);
        // Two calls were made, but the journal read here holds only the one made after the second
        // install.
        Assert.Single(Journal.Calls);
    }

    [Fact]
    public void Interop_errors_reach_the_caller_and_only_a_made_handle_is_cached()
    {
        JavaNativeCallBridge bridge = JavaNativeCallBridge.Instance;

        Assert.Throws<JavaClassNotFoundException>(() => bridge.CallNativeAction("com.sdk.Missing", "x"));
        // The repeat shows that a failed lookup leaves nothing behind: the second try raises the
        // same error.
        Assert.Throws<JavaClassNotFoundException>(() => bridge.CallNativeAction("com.sdk.Missing", "x"));
        Assert.Empty(bridge.Cache);

        Step(10);
        // The class exists but has no vibrate that takes an int, as the bridges send that length
        // as text. The handle is therefore made and cached before the method lookup fails.
        Assert.Throws<JavaMethodNotFoundException>(() => bridge.CallNativeAction(Common, "vibrate", 60));
        Assert.Equal(0f, bridge.Cache[Common].timer);
        // The errors go to the caller by exception only, with no log line besides.
        Assert.Empty(Captured.Entries);
    }

    [Fact]
    public void The_empty_list_form_calls_the_same_method_as_the_form_without_a_list()
    {
        JavaNativeCallBridge.Instance.CallNativeAction(OlvaneAccountBridge.JAVA_CLASS_PATH, "login");
        JavaNativeCallBridge.Instance.CallNativeAction(OlvaneAccountBridge.JAVA_CLASS_PATH, "login", []);

        // ()V is the JNI descriptor of a method with no parameters and no result. Both forms must
        // resolve to it, so the count is 2.
        Assert.Equal(2, Journal.Of(OlvaneAccountBridge.JAVA_CLASS_PATH, "login").Count(c => c.Descriptor == "()V" && c.Arguments.Count == 0));
    }

    [Fact]
    public void A_release_that_throws_is_logged_and_the_entry_goes_all_the_same()
    {
        // The release hook throws, and a second, ordinary class is opened beside it, so the test
        // also shows that one failing release does not keep the other handle open.
        var brittle = new JavaClassDefinition("com.test.Brittle") { Released = () => throw new InvalidOperationException("gone") };
        brittle.Define("ping", JavaSignature.Of(JavaType.Void), _ => null);
        JavaRegistry.Register(brittle);
        JavaNativeCallBridge bridge = JavaNativeCallBridge.Instance;
        bridge.CallNativeAction("com.test.Brittle", "ping");
        bridge.CallNativeAction(Common, "copyText", "a");

        Step(ReleaseFrame(Frame, 1f));

        Assert.Empty(bridge.Cache);
        Assert.Equal(0, JavaRegistry.OpenHandles);
        Assert.Contains("com.test.Brittle", Assert.Single(Errors));
        // One more frame would raise again if the failed entry were still in the cache.
        Step();
        Assert.Empty(Captured.Messages(LogType.Exception));
    }

    [Fact]
    public void A_call_bridge_destroyed_and_made_anew_gives_back_its_handles()
    {
        JavaNativeCallBridge first = JavaNativeCallBridge.Instance;
        first.CallNativeAction(Common, "copyText", "a");

        // Destroying the scene object is what gives the handles back. The next use of Instance
        // then has to build a new bridge with an empty cache.
        first.SceneObject.Destroy();
        JavaNativeCallBridge second = JavaNativeCallBridge.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(0, JavaRegistry.OpenHandles);
        Assert.Empty(second.Cache);
    }

    [Fact]
    public void The_root_holds_one_call_bridge_and_both_survive_scene_loads()
    {
        // Repeated Init calls on both objects must not add a second root or child.
        OlvaneSDKCore.Instance.Init();
        OlvaneSDKCore.Instance.Init();
        JavaNativeCallBridge.Instance.Init();
        World.LoadScene("next");

        var root = Assert.Single(World.Roots);
        Assert.Equal("OlvaneSDKCore", root.Name);
        Assert.Equal("JavaNativeCallBridge", Assert.Single(root.Children).Name);
        Assert.Same(JavaNativeCallBridge.Instance.SceneObject, root.Children[0]);
    }
}
