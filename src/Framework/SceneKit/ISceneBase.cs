/// <summary>A game scene, implemented by the game code and switched by <see cref="SceneManager"/>.</summary>
public interface ISceneBase
{
    /// <summary>The scene's key in the scene table.</summary>
    string sceneName { get; }

    /// <summary>The switch to this scene is complete.</summary>
    void EnterScene();

    /// <summary>This scene is left: a switch away from it starts, or <see cref="SceneManager.ExitLastScene"/> is called.</summary>
    void ExitScene();

    /// <summary>The switch to this scene has started: load what it needs, then call <see cref="SceneManager.LoadCompleted"/>.</summary>
    void HandlePreload();
}
