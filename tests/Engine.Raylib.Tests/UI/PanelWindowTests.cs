/*
 * Builds panels as bundles in memory, loads and clones them under a scaled canvas, and runs them
 * through WindowHost.Run in a hidden window. While the frames run, a Clicker feeds clicks in
 * through raylib's input, and the buttons' listeners record what arrives. After the run the saved
 * screenshot is loaded and its pixels are compared with the colours and places given to the
 * template. Layout positions are in units of a 1080×1920 screen, so each test scales them to its
 * own window before it clicks or samples.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brambleway.Engine.Bundles;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using static Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;
using RaylibImage = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>A panel from a bundle drawn for real in a hidden window and clicked through raylib; needs a display (.ci/run starts one).</summary>
public class PanelWindowTests(ITestOutputHelper output) : HostTest
{
    /// <summary>
    /// Hex goes into the panel and the three numbers are compared with the screenshot, so both must
    /// change together: 1A is 26 and 4D is 77.
    /// </summary>
    private static readonly (string Hex, int R, int G, int B) s_Backdrop = ("#1A1A4D", 26, 26, 77);
    private static readonly (string Hex, int R, int G, int B) s_Track = ("#666666", 102, 102, 102);
    private static readonly (string Hex, int R, int G, int B) s_Fill = ("#1ACC33", 26, 204, 51);
    private static readonly (string Hex, int R, int G, int B) s_ButtonColor = ("#FF8000", 255, 128, 0);

    /// <summary>
    /// The position in this array also sets the line's place, 100 + 150 × i units from the top,
    /// both in SamplePanel and where the ink is counted.
    /// </summary>
    private static readonly string[] s_Lines = ["Hello, Brambleway", "Привет, мир", "你好，世界", "こんにちは、世界"];

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_panel_from_a_bundle_with_four_scripts_a_slider_and_a_button_is_drawn_and_clicked()
    {
        Needs.Display();
        AssetBundle bundle = AssetBundle.LoadFromMemory(SamplePanel().Bundle("ui_sample.assetpack", "SamplePanel"))!;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.AddComponent<GraphicRaycaster>();
        // The canvas has to exist before this, as the clone is placed under it to be scaled and
        // drawn.
        SceneObject panel = bundle.LoadAsset<SceneObject>("SamplePanel")!.Clone(canvas);
        int clicks = 0;
        panel.FindChild("Button")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // The window is 540×960, half the layout: the button's lower part, away from its label.
        new SceneObject("Clicker").AddComponent<Clicker>().At = [new Vector2(270, 720)];
        string shot = Path.Combine(m_Folder, "panel.png");
        var error = new StringWriter();

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(Screen.DefaultWidth, Screen.DefaultHeight), Frames = 10, ScreenshotPath = shot }, DesktopHost.ClearColor, error);

        // The error text serves as the failure message, so a run that ends early says why.
        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.Equal(1, clicks);
        Assert.Empty(Captured.Messages(LogType.Error));
        Assert.Empty(Captured.Messages(LogType.Warning));
        RaylibImage image = LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            AssertColor(s_Backdrop, GetImageColor(image, 500, 940));
            // The slider spans x 70 to 470 in pixels and stands at 0.5, so the fill ends at 270.
            // One sample is taken on each side of that edge, at the bar's middle height.
            AssertColor(s_Fill, GetImageColor(image, 170, 520));
            AssertColor(s_Track, GetImageColor(image, 370, 520));
            // Still under the pointer after the click: highlighted, 0.96 of its colour.
            AssertColor(("highlighted", 245, 123, 0), GetImageColor(image, 270, 720));
            for (int i = 0; i < s_Lines.Length; i++)
            {
                int ink = CountInk(image, 20, (100 + 150 * i) / 2, 500, 60);
                output.WriteLine($"{s_Lines[i]}: {ink} bright pixels");
                Assert.True(ink > 150, $"\"{s_Lines[i]}\" left only {ink} bright pixels");
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    [Fact]
    public void A_portrait_menu_in_a_landscape_window_shows_every_button_and_each_takes_its_click()
    {
        Needs.Display();
        var template = new PanelTemplate("MenuPanel", s_Backdrop.Hex);
        string[] colors = ["#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#FF00FF", "#00FFFF"];
        for (int i = 0; i < colors.Length; i++)
        {
            // Each button is 110 high in steps of 150, which leaves gaps of 40. The centres used
            // below follow from these numbers: 220 + 640 / 2 = 540 and 765 + 110 / 2 = 820.
            JsonObject button = template.Box(template.Root, $"Button{i}", 220, 765 + 150 * i, 640, 110);
            template.Widget(button, "Image", new JsonObject { ["m_Color"] = colors[i] });
            template.Widget(button, "Button");
        }
        AssetBundle bundle = AssetBundle.LoadFromMemory(template.Bundle("ui_menu.assetpack", "MenuPanel"))!;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.AddComponent<GraphicRaycaster>();
        SceneObject menu = bundle.LoadAsset<SceneObject>("MenuPanel")!.Clone(canvas);
        var clicks = new List<int>();
        for (int i = 0; i < colors.Length; i++)
        {
            // A for loop has one variable for all its rounds, so listeners that captured i itself
            // would all add 6. The copy gives each its own number.
            int index = i;
            menu.FindChild($"Button{i}")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(index));
        }
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // The game area of 1200×600 is 338×600 (337.5 rounded), centred: 600/1920 of the layout.
        const float scale = 600f / 1920f;
        // Button 0 comes out at (168.75, 256.25). These positions count from the corner of the
        // game area and serve again below as pixels of the screenshot.
        Vector2[] centres = Enumerable.Range(0, colors.Length).Select(static i => new Vector2(540f, 820f + 150f * i) * scale).ToArray();
        // Clicking from the last button to the first shows that each click reaches its own button,
        // and it leaves the pointer on button 0. centres itself keeps the button order.
        new SceneObject("Clicker").AddComponent<Clicker>().At = [.. centres.Reverse()];
        string shot = Path.Combine(m_Folder, "menu.png");
        var error = new StringWriter();

        // The six clicks take frame counts 3 to 8, so 12 frames leave time for the last one to
        // show in the screenshot.
        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(1200, 600), Frames = 12, ScreenshotPath = shot }, DesktopHost.ClearColor, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.Equal([5, 4, 3, 2, 1, 0], clicks);
        RaylibImage image = LoadImage(shot);
        try
        {
            // The screenshot holds the game area alone, without the bars beside it in the
            // 1200-pixel window.
            Assert.Equal((338, 600), (image.Width, image.Height));
            for (int i = 0; i < colors.Length; i++)
            {
                RaylibColor found = GetImageColor(image, (int)centres[i].X, (int)centres[i].Y);
                // Two hex digits per channel, after the number sign: "#FFFF00" gives 255, 255, 0.
                int r = Convert.ToInt32(colors[i][1..3], 16), g = Convert.ToInt32(colors[i][3..5], 16), b = Convert.ToInt32(colors[i][5..7], 16);
                // The last one clicked is still under the pointer, highlighted.
                float tint = i == 0 ? 0.96f : 1f;
                // For button 0, 255 × 0.96 = 244.8 rounds to 245.
                AssertColor((colors[i], (int)MathF.Round(r * tint), (int)MathF.Round(g * tint), (int)MathF.Round(b * tint)), found);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        // A test skipped for lack of a display leaves no folder behind, and deleting a missing one
        // throws.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Builds the panel in layout units, twice the pixels of the 540×960 window. The names Slider
    /// and Button and the boxes are what the test looks up, clicks and samples, so a change here
    /// has to be carried over there.
    /// </summary>
    private static PanelTemplate SamplePanel()
    {
        var template = new PanelTemplate("SamplePanel", s_Backdrop.Hex);
        JsonObject root = template.Root;
        for (int i = 0; i < s_Lines.Length; i++)
        {
            JsonObject line = template.Box(root, $"Line{i}", 40, 100 + 150 * i, 1000, 120);
            template.Widget(line, "Text", new JsonObject
            {
                ["m_Text"] = s_Lines[i],
                ["m_FontSize"] = 80,
                ["m_Alignment"] = "MiddleLeft",
            });
        }
        JsonObject slider = template.Box(root, "Slider", 140, 1000, 800, 80);
        template.Widget(slider, "Image", new JsonObject { ["m_Color"] = s_Track.Hex });
        // The fill is made before the Slider widget because the slider refers to it by the id
        // handed out here.
        JsonObject fill = template.StretchedChild(slider, "Fill", out int fillRect);
        template.Widget(fill, "Image", new JsonObject { ["m_Color"] = s_Fill.Hex });
        template.Widget(slider, "Slider", new JsonObject { ["m_Value"] = 0.5, ["m_FillRect"] = new JsonObject { ["ref"] = fillRect } });
        JsonObject button = template.Box(root, "Button", 290, 1300, 500, 200);
        template.Widget(button, "Image", new JsonObject { ["m_Color"] = s_ButtonColor.Hex });
        template.Widget(button, "Button");
        // The label takes only the top 80 of the button's 200 units, pixel rows 650 to 689, which
        // keeps the click and the colour sample at row 720 clear of its text.
        JsonObject label = template.Box(button, "Label", 0, 0, 500, 80);
        template.Widget(label, "Text", new JsonObject { ["m_Text"] = "OK 确定", ["m_FontSize"] = 60, ["m_Color"] = "#000000", ["m_Alignment"] = "MiddleCenter" });
        return template;
    }

    private static void AssertColor((string Hex, int R, int G, int B) expected, RaylibColor actual)
    {
        // Each channel may differ by up to 3, so 26 accepts 23 to 29, which leaves room for
        // rounding while drawing. Alpha is not compared.
        bool close = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;
        Assert.True(close, $"expected ({expected.R}, {expected.G}, {expected.B}), found ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>
    /// Counts pixels whose red is above 160. The backdrop's red is 26, so it does not count, but a
    /// text colour with little red would not either. The rectangle has to lie inside the image.
    /// </summary>
    private static int CountInk(RaylibImage image, int left, int top, int width, int height)
    {
        int ink = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                if (GetImageColor(image, x, y).R > 160)
                    ink++;
            }
        }
        return ink;
    }

    /// <summary>From frame 3 on, one click a frame at the next of its points, pressed and released within the frame as a touchpad tap is.</summary>
    private sealed class Clicker : Behaviour
    {
        public Vector2[] At { get; set; } = [];

        protected override void Update()
        {
            // Frame 3 gives index 0, and the first frames pass without a click. Once the points
            // are used up, or with the empty default, the range check stops further clicks.
            int index = World.Time.FrameCount - 3;
            if (index >= 0 && index < At.Length)
                AutomationInput.Click(At[index]);
        }
    }
}
