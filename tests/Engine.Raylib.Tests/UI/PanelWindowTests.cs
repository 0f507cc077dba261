using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using Color = Brambleway.Engine.Assets.Color;
using RaylibColor = Raylib_cs.Color;
using RaylibImage = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>A panel drawn for real in a hidden window and clicked through raylib; needs a display (.ci/run starts one).</summary>
public class PanelWindowTests(ITestOutputHelper output) : HostTest
{
    private static readonly Color s_Backdrop = new(0.1f, 0.1f, 0.3f);
    private static readonly Color s_Track = new(0.4f, 0.4f, 0.4f);
    private static readonly Color s_Fill = new(0.1f, 0.8f, 0.2f);
    private static readonly Color s_ButtonColor = new(1f, 0.5f, 0f);

    private static readonly string[] s_Lines = ["Hello, Brambleway", "Привет, мир", "你好，世界", "こんにちは、世界"];

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_panel_with_four_scripts_a_slider_and_a_button_is_drawn_and_clicked()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            output.WriteLine($"not run here: {problem}");
            return;
        }
        SceneObject panel = UITree.Stretched(UITree.Canvas("Canvas"), "Panel");
        UITree.Fill(panel, s_Backdrop);
        for (int i = 0; i < s_Lines.Length; i++)
            UITree.Label(UITree.Box(panel, $"Line{i}", 40, 100 + 150 * i, 1000, 120), s_Lines[i], 80, Color.White, TextAnchor.MiddleLeft);
        SceneObject sliderObject = UITree.Box(panel, "Slider", 140, 1000, 800, 80);
        UITree.Fill(sliderObject, s_Track);
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = UITree.Stretched(sliderObject, "Fill").GetComponent<RectTransform>();
        UITree.Fill(slider.FillRect!.SceneObject, s_Fill);
        slider.Value = 0.5f;
        SceneObject buttonObject = UITree.Box(panel, "Button", 290, 1300, 500, 200);
        UITree.Fill(buttonObject, s_ButtonColor);
        Button button = buttonObject.AddComponent<Button>();
        UITree.Label(UITree.Box(buttonObject, "Label", 0, 0, 500, 80), "OK 确定", 60, Color.Black);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // The window is 540×960: half the layout's size. The button's lower part, away from its label.
        new SceneObject("Clicker").AddComponent<Clicker>().At = (270, 720);
        string shot = Path.Combine(m_Folder, "panel.png");
        var error = new StringWriter();

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, Frames = 10, ScreenshotPath = shot }, DesktopHost.ClearColor, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.Equal(1, clicks);
        RaylibImage image = LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            AssertColor(s_Backdrop, Pixel(image, 500, 940));
            AssertColor(s_Fill, Pixel(image, 70 + 100, 520));
            AssertColor(s_Track, Pixel(image, 70 + 300, 520));
            // Still under the pointer after the click: highlighted.
            AssertColor(s_ButtonColor with { G = 0.5f * Button.HighlightedTint.G, R = Button.HighlightedTint.R }, Pixel(image, 270, 720));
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

    public override void Dispose()
    {
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    private static RaylibColor Pixel(RaylibImage image, int x, int y) => GetImageColor(image, x, y);

    private static void AssertColor(Color expected, RaylibColor actual)
    {
        int Channel(float c) => (int)MathF.Round(c * 255f);
        bool close = Math.Abs(Channel(expected.R) - actual.R) <= 3 && Math.Abs(Channel(expected.G) - actual.G) <= 3 && Math.Abs(Channel(expected.B) - actual.B) <= 3;
        Assert.True(close, $"expected {expected}, found ({actual.R}, {actual.G}, {actual.B})");
    }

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

    /// <summary>Moves the pointer onto a point and presses there on frame 3, releases on frame 4.</summary>
    private sealed class Clicker : Behaviour
    {
        public (int X, int Y) At { get; set; }

        protected override void Update()
        {
            if (World.Time.FrameCount == 3)
            {
                AutomationInput.MoveTo(At.X, At.Y);
                AutomationInput.Press();
            }
            else if (World.Time.FrameCount == 4)
            {
                AutomationInput.Release();
            }
        }
    }
}
