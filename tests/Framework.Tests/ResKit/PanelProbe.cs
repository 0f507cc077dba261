using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

namespace Olvane.Tests.ResKit;

/// <summary>A panel component whose picture comes from another bundle.</summary>
public sealed class PanelProbe : Behaviour
{
    public Texture2D? Picture;
    public string Title = "";
}
