/*
 * Gives tests short calls for building a UI tree from live scene objects. Canvas makes the root,
 * Box and Stretched add children with a rect transform, and Fill and Label put a drawn component
 * on such an object and return it for further changes.
 */
using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>Builds UI objects in code: canvas units of the game's 1080×1920 layout, y measured from the top.</summary>
internal static class UITree
{
    public static SceneObject Canvas(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>();
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        // Scales the canvas with the window, which lets callers keep to layout units.
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    /// <summary>A child placed by its top-left corner from the parent's top-left corner.</summary>
    public static SceneObject Box(SceneObject parent, string name, float left, float top, float width, float height)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the size itself and does not follow the
        // parent's.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        // The y axis points up, so a top of 30 is stored as -30.
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
        return obj;
    }

    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // The anchors span the parent, and a zero delta adds nothing to that, so the child takes
        // the parent's size.
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    public static Image Fill(SceneObject obj, Color color)
    {
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject obj, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
