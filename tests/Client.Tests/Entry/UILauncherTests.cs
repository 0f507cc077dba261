/*
 * Checks the launcher's screen: the logo it picks, its popup, its progress bar and its place in
 * the scene. StartLauncher builds the scene and sets Launcher, from which Screen is read, so no
 * test can touch Screen earlier. Anything that steers the build, such as the stored or system
 * language, is set before that call. The tests step no frames themselves, so they expect the
 * screen's state directly after each call.
 */
using Brambleway.Engine.Platform;
using Brambleway.Engine.Scene;
using Brambleway.Engine.Storage;
using Brambleway.Engine.UI;
using Olvane;

namespace Brambleway.Client.Tests.Entry;

public sealed class UILauncherTests : LauncherTest
{
    /// <summary>
    /// Returns all active logos rather than the first, so the comparison with one name fails both
    /// when none is shown and when two are.
    /// </summary>
    private string[] ShownLogos() => Screen.Logos!.Children.Where(static l => l.ActiveSelf).Select(static l => l.Name).ToArray();

    /// <summary>
    /// A stored language wins over the system's and its case is ignored: "FR" on an English system
    /// gives Logo_fr. With nothing stored the system language decides, yet French and
    /// ChineseSimplified both end at Logo_en.
    /// </summary>
    [Theory]
    [InlineData("FR", SystemLanguage.English, "Logo_fr")]
    [InlineData("prt", SystemLanguage.English, "Logo_prt")]
    [InlineData("", SystemLanguage.French, "Logo_en")]
    [InlineData("", SystemLanguage.Japanese, "Logo_jp")]
    [InlineData("", SystemLanguage.Russian, "Logo_ru")]
    [InlineData("", SystemLanguage.ChineseSimplified, "Logo_en")]
    public void The_logo_of_the_language_is_the_only_one_shown(string stored, SystemLanguage system, string logo)
    {
        if (stored.Length > 0)
            Preferences.SetString(AppConst.APP_LANGUAGE_KEY, stored);
        Device.Info = Device.Info with { SystemLanguage = system };

        StartLauncher();

        Assert.Equal([logo], ShownLogos());
    }

    [Fact]
    public void No_logo_name_holds_the_tag_of_another()
    {
        StartLauncher();
        // Assert.Single demands exactly one match, so a missing logo fails as well as an ambiguous
        // tag. A tag "r", for instance, would match both Logo_fr and Logo_ru.
        foreach (string tag in LauncherScene.LanguageTags)
            Assert.Single(Screen.Logos!.Children, l => l.Name.Contains(tag, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_popup_replaces_the_first_and_a_click_hides_the_popup_before_its_callback()
    {
        StartLauncher();
        var calls = new List<string>();
        Screen.ShowPopupPanel("first", () => calls.Add("first ok"), () => calls.Add("first cancel"));
        // The callback records the panel's state while it runs, which is what proves that hiding
        // comes first.
        Screen.ShowPopupPanel("second", () => calls.Add($"second ok, shown {Screen.objPopupPanel!.ActiveSelf}"), () => calls.Add("second cancel"));

        Assert.True(Screen.objPopupPanel!.ActiveSelf);
        Assert.Equal("second", Screen.txtVersionUpdateTips!.Value);
        Screen.btnOk!.OnClick.Invoke();

        Assert.Equal(["second ok, shown False"], calls);
        Assert.False(Screen.objPopupPanel.ActiveSelf);
    }

    [Fact]
    public void A_callback_may_open_the_next_popup_at_once()
    {
        StartLauncher();
        // This works only because the click hides the panel before calling back; hiding afterwards
        // would close "next" as soon as it opened.
        Screen.ShowPopupPanel("first", () => Screen.ShowPopupPanel("next", () => { }, () => { }), () => { });

        Screen.btnOk!.OnClick.Invoke();

        Assert.True(Screen.objPopupPanel!.ActiveSelf);
        Assert.Equal("next", Screen.txtVersionUpdateTips!.Value);
    }

    [Fact]
    public void A_popup_needs_both_callbacks()
    {
        StartLauncher();
        Assert.Throws<ArgumentNullException>(() => Screen.ShowPopupPanel("x", null!, () => { }));
        // The missing callback has to be rejected before the panel is activated, or a failed call
        // would leave a popup on screen.
        Assert.False(Screen.objPopupPanel!.ActiveSelf);
    }

    [Fact]
    public void A_value_beyond_the_range_shows_a_full_bar()
    {
        StartLauncher();

        Screen.InitProgressBar(0, 1);
        Screen.SetProgressBarValue(5);
        Screen.SetProgressBarDesc("5/1");

        // The value is kept as given, 5 in a range of 0 to 1, and only the normalized fill is
        // capped at 1.
        Assert.Equal(5f, Screen.GetProgressBarValue());
        Assert.Equal(1f, Screen.sldProgressBar!.NormalizedValue);
        Assert.Equal("5/1", Screen.txtProgressBarDesc!.Value);
    }

    [Fact]
    public void The_screen_is_a_child_of_the_launcher_so_hiding_it_keeps_the_game_running()
    {
        StartLauncher();

        Assert.Same(Launcher.SceneObject, Screen.SceneObject.Parent);
        Assert.False(Screen.objPopupPanel!.ActiveSelf);
        Assert.Equal(LauncherScene.LAUNCHER_OBJECT, Launcher.SceneObject.Name);
        Assert.Same(Launcher, AppLauncher.Instance);
    }

    [Fact]
    public void A_long_step_text_wraps_inside_the_screen_between_the_logo_and_the_bar()
    {
        StartLauncher();
        var screen = new System.Drawing.RectangleF(0, 0, 1080, 1920);
        System.Drawing.RectangleF RectOf(SceneObject obj) => obj.GetComponent<RectTransform>()!.GetRect(screen);
        System.Drawing.RectangleF text = RectOf(Screen.txtStepDesc!.SceneObject);
        System.Drawing.RectangleF bar = RectOf(Screen.sldProgressBar!.SceneObject);
        System.Drawing.RectangleF barText = RectOf(Screen.txtProgressBarDesc!.SceneObject);
        // A title's rectangle depends on its logo's, so the logo is resolved against the screen
        // first and the title within that result.
        System.Drawing.RectangleF logo = Screen.Logos!.Children.Select(l => l.FindChild("Title")!.GetComponent<RectTransform>()!.GetRect(RectOf(l))).First();

        Assert.True(screen.Contains(text), $"{text} lies outside the screen");
        Assert.False(text.IntersectsWith(bar) || text.IntersectsWith(barText), $"{text} runs over the bar");
        Assert.False(text.IntersectsWith(logo), $"{text} runs over the logo");
        // Room for a failure of several lines, which wraps instead of running sideways.
        Assert.True(text.Height >= 6 * Screen.txtStepDesc.FontSize, $"{text.Height} units hold too few lines");
        Assert.True(Screen.txtStepDesc.Wrapping);
        Assert.Equal(TextAnchor.LowerCenter, Screen.txtStepDesc.Alignment);
    }
}
