using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

/// <summary>The component that the card templates of the test fixture content name.</summary>
public sealed class CardView : Behaviour
{
    public string title = "";
    public Color accent;
    public Sprite? logo;
    public Sprite? okIcon;
    public Sprite? closeIcon;
    public SceneObject? closeButton;
}
