using System.Collections;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Brambleway.Engine.Imaging;
using Brambleway.Engine.Input;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Routines;
using Brambleway.Engine.Scene;
using Color = Brambleway.Engine.Assets.Color;
using Image = Brambleway.Engine.Imaging.Image;

/// <summary>
/// A developer's capture tool a scene may carry. The G key writes the whole screen to
/// "Capture" + local date and time + ".png" in the data folder. <see cref="Shot"/> walks the camera over
/// a fixed grid and saves one transparent tile per position; <see cref="ScreenShot"/> captures one tile:
/// the view is drawn on black and on white, and the difference gives each pixel's coverage as alpha.
/// </summary>
public sealed class CCameraScreenShot : Behaviour
{
    private const float TILE_WAIT_SECONDS = 2f;
    private const float MIN_VISIBLE_ALPHA = 0.1f;
    private const int RENDER_DEPTH = 2;

    /// <summary>The area of the view a tile reads, in pixels; its size is also the size of the tile.</summary>
    public RectangleF 图片大小;

    /// <summary>The camera size that picks the tile grid and scales its steps.</summary>
    public float 摄像机Size;

    /// <summary>The first camera on this object or below it, found at start; <see cref="Shot"/> moves it.</summary>
    public Camera? m_Camera;

    /// <summary>Where the local date and time of a full-screen capture come from.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    protected override void Start() => m_Camera = SceneObject.GetComponentInChildren<Camera>();

    protected override void Update()
    {
        if (!Keyboard.GetKeyDown(Key.G))
            return;
        string name = "Capture" + Clock.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".png";
        Screenshots.Capture(Path.Combine(Device.Info.DataPath, name));
    }

    /// <summary>
    /// The tiled capture: for each tile of <see cref="ScreenShotTiles.Layout"/> the camera moves to the
    /// tile's x and z (keeping its height), the main camera's view is saved as the tile's file in the data
    /// folder, then 2 seconds of game time pass. The camera stays at the last tile.
    /// </summary>
    public IEnumerator Shot()
    {
        if (m_Camera is not { IsDestroyed: false } camera)
        {
            Log.Error("CCameraScreenShot Error : no camera on the object or below it to move");
            yield break;
        }
        SceneObject cameraObject = camera.SceneObject;
        float height = cameraObject.LocalPosition.Y;
        foreach (ScreenShotTile tile in ScreenShotTiles.Layout(摄像机Size))
        {
            if (Camera.Main is not { } main)
            {
                Log.Error("CCameraScreenShot Error : there is no main camera to capture with");
                yield break;
            }
            cameraObject.LocalPosition = new Vector3(tile.X, height, tile.Z);
            ScreenShot(main, 图片大小, Device.Info.DataPath, tile.FileName);
            yield return Wait.Seconds(TILE_WAIT_SECONDS);
        }
    }

    /// <summary>
    /// Draws <paramref name="gameCamera"/> into two render textures the size of <paramref name="rect"/>,
    /// over opaque black and over opaque white, reads the rectangle of each, derives alpha, saves the
    /// result as PNG with <see cref="SaveFile"/> and returns it; the caller owns the image. The camera's
    /// background colour and target, and the current render texture, are as before afterwards; the render
    /// textures are released.
    /// </summary>
    public static Image ScreenShot(Camera gameCamera, RectangleF rect, string folderPath, string fileName)
    {
        ArgumentNullException.ThrowIfNull(gameCamera);
        int width = (int)rect.Width;
        int height = (int)rect.Height;
        var area = new Rectangle((int)rect.X, (int)rect.Y, width, height);
        var overBlack = new Image(width, height, ImageFormat.Rgba32);
        var overWhite = new Image(width, height, ImageFormat.Rgb24);

        Color background = gameCamera.BackgroundColor;
        RenderTexture? target = gameCamera.TargetTexture;
        RenderTexture? current = RenderTexture.Active;
        try
        {
            Draw(gameCamera, new Color(0f, 0f, 0f, 1f), area, overBlack);
            Draw(gameCamera, new Color(1f, 1f, 1f, 1f), area, overWhite);
        }
        finally
        {
            gameCamera.TargetTexture = target;
            gameCamera.BackgroundColor = background;
            RenderTexture.Active = current;
        }

        DeriveAlpha(overBlack, overWhite);
        SaveFile(overBlack.EncodeToPng(), folderPath, fileName);
        return overBlack;
    }

    /// <summary>Writes <paramref name="bytes"/> to folderPath + "/" + fileName, making the folder first and replacing the file; a failure is logged.</summary>
    public static void SaveFile(byte[] bytes, string folderPath, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentException.ThrowIfNullOrEmpty(folderPath);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        string path = folderPath + "/" + fileName;
        try
        {
            if (!Directory.Exists(folderPath))
                Directory.CreateDirectory(folderPath);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CCameraScreenShot Error : {path} could not be written -> {ex.Message}");
        }
    }

    /// <summary>
    /// Gives every pixel of <paramref name="overBlack"/> the alpha red-over-black − red-over-white + 1: 1
    /// where something opaque covers it, 0 on bare background. Pixels of alpha 0.1 or less become black.
    /// </summary>
    internal static void DeriveAlpha(Image overBlack, Image overWhite)
    {
        if (overBlack.Width != overWhite.Width || overBlack.Height != overWhite.Height)
            throw new ArgumentException($"the renders differ in size: {overBlack.Width}x{overBlack.Height} and {overWhite.Width}x{overWhite.Height}", nameof(overWhite));
        for (int y = 0; y < overBlack.Height; y++)
        {
            for (int x = 0; x < overBlack.Width; x++)
            {
                Color black = overBlack.GetPixel(x, y);
                float alpha = black.R - overWhite.GetPixel(x, y).R + 1f;
                overBlack.SetPixel(x, y, alpha > MIN_VISIBLE_ALPHA ? black with { A = alpha } : new Color(0f, 0f, 0f, alpha));
            }
        }
    }

    private static void Draw(Camera camera, Color background, Rectangle area, Image into)
    {
        using var texture = new RenderTexture(area.Width, area.Height, RENDER_DEPTH);
        camera.BackgroundColor = background;
        camera.TargetTexture = texture;
        camera.Render();
        RenderTexture.Active = texture;
        into.ReadPixels(area, 0, 0);
    }
}
