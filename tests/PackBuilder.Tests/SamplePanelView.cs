using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

/// <summary>The game component that the sample panel of the repository's content folder names.</summary>
public sealed class SamplePanelView : Behaviour
{
    public string title = "";
    public Color accent;
    public Sprite? logo;
    public Sprite? okIcon;
    public Sprite? closeIcon;
    public SceneObject? closeButton;
}
