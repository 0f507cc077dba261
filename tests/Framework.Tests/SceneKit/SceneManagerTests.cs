/*
 * Checks the order in which SceneManager calls a scene's exit, preload and enter methods, and what
 * it does with bad input. Init makes the scene table, Register fills it, ChangeScene exits the
 * current scene and preloads the next, and LoadCompleted enters that scene and ends the switch.
 * The scenes are stubs that write each call into the shared m_Calls list, so a test compares one
 * sequence across several scenes.
 */
namespace Olvane.Tests.SceneKit;

public sealed class SceneManagerTests : FrameworkTest
{
    private readonly List<string> m_Calls = new();

    /// <summary>
    /// With completesAtOnce set, HandlePreload calls LoadCompleted while ChangeScene is still
    /// running, which tests the manager against re-entry.
    /// </summary>
    private sealed class Scene(string name, List<string> calls, bool completesAtOnce = false) : ISceneBase
    {
        public string sceneName => name;

        public void EnterScene() => calls.Add("enter " + name);

        public void ExitScene() => calls.Add("exit " + name);

        public void HandlePreload()
        {
            calls.Add("preload " + name);
            if (completesAtOnce)
                SceneManager.Instance.LoadCompleted();
        }
    }

    /// <summary>
    /// Init has to come before Register, because registering without a table is refused with an
    /// error.
    /// </summary>
    private SceneManager Ready(params string[] names)
    {
        SceneManager manager = SceneManager.Instance;
        manager.Init();
        foreach (string name in names)
            manager.Register(new Scene(name, m_Calls));
        return manager;
    }

    [Fact]
    public void A_switch_exits_the_old_scene_preloads_the_new_and_enters_it_when_loading_is_done()
    {
        SceneManager manager = Ready("menu", "battle");
        // Before the first switch the current name is an empty string, not null.
        Assert.Equal("", manager.GetCurSceneName());

        manager.ChangeScene("menu");
        Assert.True(manager.IsSwitchingScene());
        manager.LoadCompleted();
        manager.ChangeScene("battle");
        // The name changes as soon as the switch starts; battle is current here although it has
        // not been entered.
        Assert.Equal(("battle", true), (manager.GetCurSceneName(), manager.IsSwitchingScene()));
        manager.LoadCompleted();

        Assert.False(manager.IsSwitchingScene());
        Assert.Equal(["preload menu", "enter menu", "exit menu", "preload battle", "enter battle"], m_Calls);
        Assert.Equal("SceneManager", manager.SceneObject.Name);
    }

    [Fact]
    public void Switching_to_the_current_scene_exits_and_preloads_it_again_and_a_scene_may_finish_at_once()
    {
        SceneManager manager = Ready("menu");
        manager.Register(new Scene("quick", m_Calls, completesAtOnce: true));
        manager.ChangeScene("menu");
        manager.ChangeScene("menu");
        manager.ChangeScene("quick");

        // menu is exited twice without having been entered, since ChangeScene does not check
        // whether loading was completed. quick is entered inside its own preload, so no separate
        // LoadCompleted is needed.
        Assert.Equal(["preload menu", "exit menu", "preload menu", "exit menu", "preload quick", "enter quick"], m_Calls);
        Assert.False(manager.IsSwitchingScene());
    }

    [Fact]
    public void Leaving_a_scene_keeps_it_current_and_completing_again_enters_it_again()
    {
        SceneManager manager = Ready("menu");
        manager.ChangeScene("menu");
        manager.LoadCompleted();

        // This call and ClearScene each exit the current scene but do not forget it, hence two
        // exits in a row. LoadCompleted then enters menu again without a preload.
        manager.ExitLastScene();
        manager.ClearScene();
        manager.LoadCompleted();

        Assert.Equal("menu", manager.GetCurSceneName());
        Assert.Equal(["preload menu", "enter menu", "exit menu", "exit menu", "enter menu"], m_Calls);
    }

    [Fact]
    public void Unknown_names_and_a_missing_current_scene_are_warnings_that_change_nothing()
    {
        SceneManager manager = Ready("menu");
        manager.ChangeScene("menu");

        manager.ChangeScene("nowhere");
        Assert.Null(manager.GetSceneByName("nowhere"));
        // Still true from the unfinished switch to menu; the unknown name neither ends nor
        // restarts it.
        Assert.True(manager.IsSwitchingScene());

        // The first warning says that the scene to switch to does not exist and comes from
        // ChangeScene; the second, from GetSceneByName, reports a scene that does not exist.
        Assert.Equal(["想要切换的场景不存在", "不存在的场景"], Warnings);
        Assert.Equal("menu", manager.GetCurSceneName());
        Assert.Equal(["preload menu"], m_Calls);
    }

    [Fact]
    public void A_second_Init_starts_an_empty_table()
    {
        SceneManager manager = Ready("menu");

        // Init replaces the table instead of adding to it, so scenes must be registered again
        // afterwards.
        manager.Init();

        Assert.Null(manager.GetSceneByName("menu"));
        Assert.Equal(["不存在的场景"], Warnings);
    }

    [Fact]
    public void Completing_with_no_current_scene_warns_and_still_ends_the_switch()
    {
        SceneManager manager = Ready();

        manager.LoadCompleted();

        // The warning says that the current scene is empty.
        Assert.Equal(["当前场景为空"], Warnings);
        Assert.False(manager.IsSwitchingScene());
    }

    [Fact]
    public void A_taken_name_or_a_scene_without_a_name_is_refused_and_the_first_scene_stays()
    {
        SceneManager manager = Ready("menu");
        var first = manager.GetSceneByName("menu");

        manager.Register(new Scene("menu", m_Calls));
        manager.Register(new Scene("", m_Calls));

        // The first registration wins; a later scene with the same name does not replace it.
        Assert.Same(first, manager.GetSceneByName("menu"));
        Assert.Equal(["CSceneMgr Error : scene menu is registered already", "CSceneMgr Error : a scene without a name cannot be registered"], Errors);
    }

    [Fact]
    public void Using_the_table_before_Init_is_an_error_with_a_neutral_result()
    {
        // Taken directly and not through Ready, which would call Init. The test depends on an
        // instance that has not been initialised.
        SceneManager manager = SceneManager.Instance;

        manager.Register(new Scene("menu", m_Calls));
        manager.ChangeScene("menu");

        Assert.Null(manager.GetSceneByName("menu"));
        // One error for each of the three calls, the lookup included.
        Assert.Equal(["CSceneMgr Error : not init", "CSceneMgr Error : not init", "CSceneMgr Error : not init"], Errors);
        Assert.Empty(m_Calls);
    }
}
