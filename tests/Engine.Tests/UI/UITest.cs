using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Input;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using Color = Brambleway.Engine.Assets.Color;

namespace Brambleway.Engine.Tests.UI;

/// <summary>
/// Base of UI tests: a recording back end, a scripted mouse, and builders for UI objects placed by
/// their top-left corner, y measured from the parent's top (the screen is 540×960 unless a test sets it).
/// </summary>
public abstract class UITest : HostTest
{
    protected UITest()
    {
        World.Renderer = Recording;
        Mouse.Source = Pointer;
    }

    protected RecordingRenderBackend Recording { get; } = new();

    protected ManualInputSource Pointer { get; } = new();

    protected static SceneObject Canvas(string name, int sortingOrder = 0, bool raycaster = true)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        if (raycaster)
            obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    protected static SceneObject Box(SceneObject parent, string name, float left, float top, float width, float height)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
        return obj;
    }

    protected static Image Fill(SceneObject obj, Color? color = null)
    {
        Image image = obj.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    protected static SceneObject EventSystem()
    {
        var obj = new SceneObject("EventSystem");
        obj.AddComponent<EventSystem>();
        obj.AddComponent<StandaloneInputModule>();
        return obj;
    }

    /// <summary>One frame with the pointer at (x, y), the left button held or not.</summary>
    protected void PointerFrame(float x, float y, bool down)
    {
        Pointer.Position = new Vector2(x, y);
        Pointer.Buttons = down ? MouseButtons.Left : MouseButtons.None;
        Step();
    }

    protected void ClickAt(float x, float y)
    {
        PointerFrame(x, y, down: true);
        PointerFrame(x, y, down: false);
    }

    /// <summary>The names of the objects whose graphics the latest frame drew, in drawing order.</summary>
    protected string[] DrawnNames() => Recording.UIItems.Select(static i => i.Graphic.Name).ToArray();

    protected RectangleF DrawnRect(string name) => Recording.UIItems.Single(i => i.Graphic.Name == name).Rect;
}
