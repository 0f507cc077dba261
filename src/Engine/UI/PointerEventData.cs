using System.Numerics;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>What a pointer event tells its handler.</summary>
public sealed class PointerEventData
{
    public PointerEventData(Vector2 position, SceneObject? target)
    {
        Position = position;
        Target = target;
    }

    /// <summary>The pointer's position in screen pixels, from the top-left corner.</summary>
    public Vector2 Position { get; }

    /// <summary>The top-most raycast target under the pointer, whose object or an ancestor handles the event; null when there is none.</summary>
    public SceneObject? Target { get; }
}
