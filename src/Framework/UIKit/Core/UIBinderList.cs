using Brambleway.Engine.Scene;

/// <summary>The binders of a panel, set with its content, for the game code to read.</summary>
public class UIBinderList : Component
{
    public UIBinder[]? binderList;
}
