using System.Numerics;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object every frame, from the screen size, so that a
/// layout made for <see cref="ReferenceResolution"/> keeps its proportions on any screen. The default
/// reference is the game's portrait layout, 1080 by 1920.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private CanvasScaleMode m_UiScaleMode = CanvasScaleMode.ConstantPixelSize;
    private Vector2 m_ReferenceResolution = new(1080f, 1920f);
    private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float m_MatchWidthOrHeight;

    public CanvasScaleMode UiScaleMode
    {
        get => m_UiScaleMode;
        set => m_UiScaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = value;
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => m_ScreenMatchMode;
        set => m_ScreenMatchMode = value;
    }

    /// <summary>0 follows the screen's width, 1 its height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (m_UiScaleMode == CanvasScaleMode.ConstantPixelSize || !(m_ReferenceResolution.X > 0f) || !(m_ReferenceResolution.Y > 0f))
            return 1f;
        float x = screenWidth / m_ReferenceResolution.X;
        float y = screenHeight / m_ReferenceResolution.Y;
        return m_ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(x, y),
            ScreenMatchMode.Shrink => Math.Max(x, y),
            // Blended in log space, so that halfway between twice and half as big is unscaled.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(x), MathF.Log2(y), m_MatchWidthOrHeight)),
        };
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
            canvas.ScaleFactor = ScaleFactorFor(Screen.Width, Screen.Height);
    }
}
