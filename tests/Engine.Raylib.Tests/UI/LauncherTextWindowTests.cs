/*
 * Draws the launcher screen with the texts of each language in turn and checks that the characters
 * drawn have glyphs, that an atlas is rebuilt at most once a frame and that no warning or error is
 * logged. The test drives the drawing itself instead of running world frames, so it also sets the
 * canvas scale by hand. One renderer serves all the languages and its atlases carry over from one
 * to the next, while AssertInk makes a fresh one and reads the pixels back. The window must be
 * open before a renderer is made and must close after it is disposed.
 */
using System.Drawing;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Raylib.UI;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;
using static Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;
using RaylibImage = Raylib_cs.Image;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>The launcher screen drawn for real in a hidden window in every language of its table; needs a display (.ci/run starts one).</summary>
public sealed class LauncherTextWindowTests(ITestOutputHelper output) : HostTest
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brambleway-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Every_language_of_the_launchers_table_is_drawn_with_no_missing_glyph_and_one_atlas_rebuild_a_frame_at_most()
    {
        Needs.Display();
        Device.Info = new PlatformInfo { PersistentDataPath = m_Folder };
        UILauncher screen = LauncherScene.Build().uiLauncher!;
        // Without frames the GM switch never hides its log console, which would shade the lower half.
        World.Find(LauncherScene.GAME_VALUE_OBJECT)!.SetActive(false);
        Assert.True(NativeWindow.Open(new Size(Screen.DefaultWidth, Screen.DefaultHeight), WindowHost.Title, hidden: true));
        try
        {
            SceneObject screenObject = World.Find(LauncherScene.LAUNCHER_OBJECT)!.FindChild(LauncherScene.SCREEN_OBJECT)!;
            // GetScreenWidth and GetScreenHeight need the open window, so this cannot move above
            // NativeWindow.Open.
            screenObject.GetComponent<Canvas>()!.ScaleFactor = screenObject.GetComponent<CanvasScaler>()!.ScaleFactorFor(GetScreenWidth(), GetScreenHeight());
            using var renderer = new RaylibUIRenderer();
            foreach (string tag in LauncherScene.LanguageTags)
            {
                IReadOnlyList<string> texts = LauncherTexts.Of(tag);
                // Four step texts, then three popup texts, a step text and a popup a frame.
                for (int frame = 0; frame < 4; frame++)
                {
                    screen.SetStepDescription(texts[frame]);
                    screen.SetProgressBarDesc($"{frame + 3}/10");
                    // The popup index runs 4, 5, 6, 6 over the four frames, so each language needs
                    // at least seven texts.
                    screen.ShowPopupPanel(texts[4 + Math.Min(frame, 2)], static () => { }, static () => { });
                    // Rebuild counts only grow, so they are noted before the drawing and compared
                    // after it. An atlas first made during the frame is not in the dictionary and
                    // counts from 0.
                    Dictionary<GlyphAtlas, int> before = renderer.Atlases.ToDictionary(static a => a, static a => a.Rebuilds);

                    Draw(renderer);

                    Assert.All(renderer.Atlases, a => Assert.InRange(a.Rebuilds - before.GetValueOrDefault(a), 0, 1));
                }
                Assert.True(renderer.MissingGlyphCount == 0, $"\"{tag}\": {renderer.MissingGlyphCount} characters without a glyph");
                if (tag is "ar" or "th")
                {
                    // The popup would cover the step text whose pixels AssertInk counts.
                    screen.objPopupPanel!.SetActive(false);
                    AssertInk(tag);
                }
            }
            // Nothing on the screen has changed since the last frame, so drawing it again must
            // find its glyphs in the atlases without a rebuild.
            int rebuilds = renderer.Atlases.Sum(static a => a.Rebuilds);
            Draw(renderer);
            Assert.Equal(rebuilds, renderer.Atlases.Sum(static a => a.Rebuilds));
            Assert.Empty(Captured.Messages(Logging.LogType.Warning));
            Assert.Empty(Captured.Messages(Logging.LogType.Error));
        }
        finally
        {
            // Runs after the using declaration inside the try has disposed the renderer, also when
            // an assertion fails, so the window does not stay open for the next test.
            NativeWindow.Close();
        }
    }

    public override void Dispose()
    {
        // A skipped test may never have made the folder, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    private void Draw(RaylibUIRenderer renderer)
    {
        BeginDrawing();
        ClearBackground(RaylibColor.Black);
        renderer.Draw(World);
        EndDrawing();
    }

    /// <summary>The step text, drawn by a renderer of its own without the popup over it, leaves light pixels where it stands.</summary>
    private void AssertInk(string tag)
    {
        string shot = Path.Combine(m_Folder, $"launcher-{tag}.png");
        using (var renderer = new RaylibUIRenderer())
        {
            BeginDrawing();
            ClearBackground(RaylibColor.Black);
            renderer.Draw(World);
            // raylib collects draw calls in a batch. Without this flush the image could lack the
            // text, and after EndDrawing the buffers have been swapped.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            RaylibImage image = LoadImageFromScreen();
            EndDrawing();
            try
            {
                Directory.CreateDirectory(m_Folder);
                ExportImage(image, shot);
                // The step text's line, 420 units above the bottom of a 1920-unit screen, half size in this window.
                int ink = 0;
                // 420 units at half size are 210 pixels, so the band reaches 30 pixels to either
                // side of that line: rows 720 to 779 in a window 960 high.
                for (int y = GetScreenHeight() - 240; y < GetScreenHeight() - 180; y++)
                {
                    for (int x = 30; x < GetScreenWidth() - 30; x++)
                    {
                        if (GetImageColor(image, x, y).R > 160)
                            ink++;
                    }
                }
                output.WriteLine($"{tag}: {ink} light pixels in the step text's line; {shot}");
                Assert.True(ink > 150, $"the \"{tag}\" step text left only {ink} light pixels");
            }
            finally
            {
                // The pixels live in native memory that the garbage collector does not free.
                UnloadImage(image);
            }
        }
    }
}
