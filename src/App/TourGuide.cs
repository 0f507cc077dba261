using System.Collections;
using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Raylib;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;
using Olvane;

namespace Brambleway;

/// <summary>
/// The scripted walk of <c>--tour DIR</c>: waits for the game's menu, opens every panel once, starts the
/// play scene and clicks a cell, writing one screenshot per stop into DIR, then quits. Clicks go in as
/// raylib automation events at the layout's reference points (1080×1920) scaled to the game area. A
/// screenshot that was not written or a stop that never came marks the walk as failed, and the
/// process then ends with exit code 1.
/// </summary>
internal sealed class TourGuide : Behaviour
{
    private const float StopSeconds = 15f;
    private const string MainPanel = "MainPanel";

    // Main menu buttons, from the top: Play, Watch ad, Shop, Account, Redeem code, Settings.
    private static readonly (int Button, string Panel)[] s_Dialogs = [(2, "ShopPanel"), (3, "AccountPanel"), (4, "RedeemPanel"), (5, "SettingsPanel")];

    private string m_Folder = string.Empty;

    /// <summary>Whether a screenshot was not written or a stop never came.</summary>
    public static bool Failed { get; private set; }
    private int m_Stop;

    public static void Begin(string folder)
    {
        var guide = new SceneObject("TourGuide").AddComponent<TourGuide>();
        guide.SceneObject.MarkPersistent();
        guide.m_Folder = folder;
        guide.StartRoutine(guide.Walk());
    }

    private static Vector2 MenuButton(int index) => new(540f, 820f + 150f * index);

    private IEnumerator Walk()
    {
        yield return StartRoutine(Until(() => IsShown(MainPanel)));
        yield return StartRoutine(Shot("menu"));
        yield return StartRoutine(Click(MenuButton(1)));
        yield return Wait.Seconds(1f);
        yield return StartRoutine(Shot("ad-reward"));
        foreach ((int button, string panel) in s_Dialogs)
        {
            yield return StartRoutine(Click(MenuButton(button)));
            yield return StartRoutine(Until(() => IsShown(panel)));
            yield return StartRoutine(Shot(panel));
            yield return StartRoutine(Click(new Vector2(540f, 1500f)));
            yield return StartRoutine(Until(() => UIManager.Instance.GetUI(panel) is null));
        }
        yield return StartRoutine(Click(MenuButton(0)));
        yield return StartRoutine(Until(() => IsShown("PlayHud")));
        yield return StartRoutine(Click(new Vector2(700f, 900f)));
        yield return Wait.Seconds(3f);
        yield return StartRoutine(Shot("play"));
        Device.Quit();
    }

    private static bool IsShown(string uiName) =>
        UIManager.Instance.GetUI(uiName) is { uiState: EUIState.Open, uiObject: { ActiveInHierarchy: true } };

    /// <summary>Waits for <paramref name="done"/>; a stop that never comes ends the walk with an error line.</summary>
    private IEnumerator Until(Func<bool> done)
    {
        float waited = 0f;
        while (!done())
        {
            if (waited > StopSeconds)
            {
                Log.Error("tour: a stop did not come within " + StopSeconds + " s");
                Failed = true;
                Device.Quit();
                yield break;
            }
            waited += World.Time.UnscaledDeltaTime;
            yield return null;
        }
        // Let the panel's slide-in settle.
        yield return Wait.Seconds(0.5f);
    }

    private IEnumerator Click(Vector2 reference)
    {
        var scale = new Vector2(Screen.Width / 1080f, Screen.Height / 1920f);
        AutomationInput.Press(reference * scale);
        yield return null;
        yield return null;
        AutomationInput.Release();
        yield return null;
        yield return null;
    }

    private IEnumerator Shot(string name)
    {
        string path = Path.Combine(m_Folder, $"{++m_Stop:00}-{name}.png");
        ForgetEarlier(path);
        Screenshots.Capture(path);
        yield return null;
        yield return null;
        // The capture is written once its frame is drawn; a failure was logged by the host.
        if (!File.Exists(path))
        {
            Log.Error("tour: the screenshot " + path + " was not written");
            Failed = true;
        }
    }

    /// <summary>A screenshot left by an earlier walk must not pass for this one's.</summary>
    private static void ForgetEarlier(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("tour: an earlier " + path + " cannot be removed: " + ex.Message);
        }
    }
}
