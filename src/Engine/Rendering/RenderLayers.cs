namespace Brambleway.Engine.Rendering;

/// <summary>
/// The named render layers. Every scene object is on one (<see cref="Scene.SceneObject.Layer"/>); a
/// camera draws the layers in its <see cref="Camera.CullingMask"/>.
/// </summary>
public static class RenderLayers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>The layer of the user interface, drawn by the UI camera.</summary>
    public const int UI = 1;

    private static readonly string[] s_Names = ["Default", "UI"];

    /// <summary>The layer of this name; -1 when there is none.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Array.IndexOf(s_Names, name);
    }

    /// <summary>The name of a layer; "" for a layer without one.</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)s_Names.Length ? s_Names[layer] : string.Empty;
}
