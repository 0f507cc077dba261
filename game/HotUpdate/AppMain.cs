using Brambleway.Engine.Scene;
using Olvane;

/// <summary>The game's entry component, attached by the launcher to its own object.</summary>
public sealed class AppMain : Behaviour
{
    protected override void Start() => DebugTools.Log("AppMain started");
}
