using System.Drawing;
using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// The UI of a world as one frame draws it: every active graphic under a drawn canvas, in drawing
/// order. Canvases drawn by cameras come first, by camera depth, then overlay canvases; within each,
/// units of higher sorting order come later, and units of equal order in hierarchy order. Raycasts walk
/// the same list from its end, so what is drawn on top catches the pointer first. A frame is rebuilt
/// by its owner; it reuses its storage. Main thread only.
/// </summary>
public sealed class UIFrame
{
    private readonly List<Unit> m_Units = new();
    private readonly List<Unit> m_Sorted = new();
    private readonly List<UIDrawItem> m_Items = new();
    private int m_UnitCount;
    private int m_ScreenWidth;
    private int m_ScreenHeight;

    public IReadOnlyList<UIDrawItem> Items => m_Items;

    /// <summary>Lays the world's UI out on a screen of this size, in pixels.</summary>
    public void Build(World world, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenHeight);
        m_ScreenWidth = screenWidth;
        m_ScreenHeight = screenHeight;
        m_UnitCount = 0;
        // Index loops: a foreach over the read-only list views would box an enumerator per object every frame.
        IReadOnlyList<SceneObject> roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i], null, default, default);

        m_Sorted.Clear();
        for (int i = 0; i < m_UnitCount; i++)
            m_Sorted.Add(m_Units[i]);
        m_Sorted.Sort(static (a, b) =>
        {
            int c = a.Overlay.CompareTo(b.Overlay);
            if (c == 0) c = a.CameraDepth.CompareTo(b.CameraDepth);
            if (c == 0) c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        m_Items.Clear();
        foreach (Unit unit in m_Sorted)
            m_Items.AddRange(unit.Items);
    }

    /// <summary>The top-most raycast target of a canvas with a raycaster under <paramref name="screenPoint"/>; null when there is none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = m_Items.Count - 1; i >= 0; i--)
        {
            UIDrawItem item = m_Items[i];
            RectangleF r = item.Rect;
            if (item.CatchesPointer && item.Graphic.RaycastTarget
                && screenPoint.X >= r.X && screenPoint.X < r.Right && screenPoint.Y >= r.Y && screenPoint.Y < r.Bottom)
                return item.Graphic;
        }
        return null;
    }

    private void Visit(SceneObject obj, Unit? unit, RectangleF rect, Placement placement)
    {
        if (!obj.ActiveSelf)
            return;
        Canvas? canvas = obj.GetComponent<Canvas>();
        if (canvas is { Enabled: false })
            canvas = null;
        if (unit is null)
        {
            if (canvas is not null)
            {
                if (!TryDrawnBy(canvas, out bool overlay, out float depth))
                    return;
                float k = canvas.ScaleFactor;
                rect = new RectangleF(0f, 0f, m_ScreenWidth / k, m_ScreenHeight / k);
                // Canvas units have y up; the screen has y down.
                placement = new Placement(0f, k, m_ScreenHeight, -k);
                unit = NextUnit(canvas, overlay, depth, HasRaycaster(obj));
            }
        }
        else
        {
            if (obj.GetComponent<RectTransform>() is { } rectTransform)
            {
                rect = rectTransform.GetRect(rect);
                placement = placement.ScaledAbout(rect, rectTransform.Pivot, obj.LocalScale);
            }
            if (canvas is { OverrideSorting: true })
                unit = NextUnit(canvas, unit.Overlay, unit.CameraDepth, unit.CatchesPointer || HasRaycaster(obj));
        }
        if (unit is not null)
            AddGraphics(obj, unit, rect, placement);
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], unit, rect, placement);
    }

    private static void AddGraphics(SceneObject obj, Unit unit, RectangleF rect, Placement placement)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The fill is laid out among the slider's children, after this.
            if (components[i] is Slider { IsActiveAndEnabled: true } slider)
                slider.UpdateFill();
        }
        RectangleF screen = placement.ToScreen(rect);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                unit.Items.Add(new UIDrawItem(graphic, screen, graphic.DrawColor, Math.Abs(placement.ScaleY), unit.Canvas, unit.CatchesPointer));
        }
    }

    private static bool TryDrawnBy(Canvas canvas, out bool overlay, out float depth)
    {
        overlay = true;
        depth = 0f;
        if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceCamera || Component.IsMissing(canvas.WorldCamera))
            return true;
        Camera camera = canvas.WorldCamera!;
        overlay = false;
        depth = camera.Depth;
        return camera.IsActiveAndEnabled && camera.DrawsLayer(canvas.SceneObject.Layer);
    }

    private static bool HasRaycaster(SceneObject obj) => obj.GetComponent<GraphicRaycaster>() is { Enabled: true };

    private Unit NextUnit(Canvas canvas, bool overlay, float depth, bool catchesPointer)
    {
        if (m_UnitCount == m_Units.Count)
            m_Units.Add(new Unit());
        Unit unit = m_Units[m_UnitCount];
        unit.Reset(canvas, overlay, depth, catchesPointer, m_UnitCount);
        m_UnitCount++;
        return unit;
    }

    private sealed class Unit
    {
        public List<UIDrawItem> Items { get; } = new();

        public Canvas Canvas { get; private set; } = null!;

        public bool Overlay { get; private set; }

        public float CameraDepth { get; private set; }

        public bool CatchesPointer { get; private set; }

        public int Index { get; private set; }

        public void Reset(Canvas canvas, bool overlay, float depth, bool catchesPointer, int index)
        {
            Items.Clear();
            Canvas = canvas;
            Overlay = overlay;
            CameraDepth = depth;
            CatchesPointer = catchesPointer;
            Index = index;
        }
    }

    /// <summary>Canvas units to screen pixels, per axis: screen = offset + scale × unit.</summary>
    private readonly record struct Placement(float OffsetX, float ScaleX, float OffsetY, float ScaleY)
    {
        /// <summary>This placement inside an object scaled by <paramref name="scale"/> around its pivot.</summary>
        public Placement ScaledAbout(RectangleF rect, Vector2 pivot, Vector3 scale)
        {
            if (scale.X == 1f && scale.Y == 1f)
                return this;
            float px = rect.X + rect.Width * pivot.X;
            float py = rect.Y + rect.Height * pivot.Y;
            return new Placement(OffsetX + ScaleX * px * (1f - scale.X), ScaleX * scale.X, OffsetY + ScaleY * py * (1f - scale.Y), ScaleY * scale.Y);
        }

        /// <summary>A rectangle of canvas units (y up, an inverted one counts as empty) on the screen (y down).</summary>
        public RectangleF ToScreen(RectangleF rect)
        {
            float x0 = OffsetX + ScaleX * rect.X;
            float x1 = OffsetX + ScaleX * (rect.X + Math.Max(0f, rect.Width));
            float y0 = OffsetY + ScaleY * rect.Y;
            float y1 = OffsetY + ScaleY * (rect.Y + Math.Max(0f, rect.Height));
            return RectangleF.FromLTRB(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }
}
