using Brambleway.Engine;
using Olvane.BRGKit;
using Olvane.RVO;

namespace Olvane;

/// <summary>
/// Puts the host and every piece of the framework's static state back to a fresh start, so the order
/// of tests never matters. Tests only.
/// </summary>
internal static class FrameworkTestState
{
    // Holders made on demand (one per generic type) enrol themselves here on first use.
    private static readonly List<Action> s_Enrolled = new();

    public static World Reset()
    {
        World world = EngineTestState.Reset();
        DebugTools.ResetForTests();
        AppConst.ResetForTests();
        DeploymentSettings.ResetForTests();
        ManagerSingleton.ResetRootForTests();
        LooperManager.ResetForTests();
        EventManager.ResetForTests();
        ResourceManager.ResetForTests();
        SceneManager.ResetForTests();
        ActionManager.ResetForTests();
        BRGSystem.ResetForTests();
        RVOSystem.ResetForTests();
        UIManager.ResetForTests();
        AudioManager.ResetForTests();
        Action[] enrolled;
        lock (s_Enrolled) enrolled = s_Enrolled.ToArray();
        foreach (Action reset in enrolled)
            reset();
        return world;
    }

    /// <summary>Adds a reset that <see cref="Reset"/> runs from now on.</summary>
    public static void Enrol(Action reset)
    {
        lock (s_Enrolled) s_Enrolled.Add(reset);
    }
}
