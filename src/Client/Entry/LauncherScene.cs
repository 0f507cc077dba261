using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

/// <summary>
/// Builds the first scene: the object "Launcher" with <see cref="AppLauncher"/> and the language table,
/// and under it the launcher screen "UILauncher" (its own canvas and event system, a step text, a progress
/// bar with its text, a hidden popup with OK and Cancel, and one logo per language), and beside it the GM
/// state switch "GameValue" with its log console. Portrait layout in units of a 1080 × 1920 screen.
/// </summary>
public static class LauncherScene
{
    public const string LAUNCHER_OBJECT = "Launcher";
    public const string SCREEN_OBJECT = "UILauncher";
    public const string GAME_VALUE_OBJECT = "GameValue";
    /// <summary>
    /// Has to equal the manifest name of the embedded resource, or LanguageTable throws.
    /// </summary>
    public const string LANGUAGE_RESOURCE = "LauncherLanguage.json";

    /// <summary>The language tags the table has texts for; each logo is named "Logo_" + its tag.</summary>
    public static readonly string[] LanguageTags = ["en", "zh", "ft", "jp", "ru", "fr", "es", "prt", "ar", "th", "tr"];

    private const float StepTextBottom = 380;
    private const float StepTextHeight = 700;

    private static readonly Color s_Background = new(0.11f, 0.16f, 0.13f);
    private static readonly Color s_Panel = new(0.96f, 0.94f, 0.88f);
    private static readonly Color s_Accent = new(0.23f, 0.49f, 0.27f);
    private static readonly Color s_Track = new(0.2f, 0.27f, 0.22f);
    private static readonly Color s_Ink = new(0.13f, 0.13f, 0.12f);
    private static readonly Color s_Light = new(0.93f, 0.94f, 0.91f);

    /// <summary>The language table shipped with the launcher.</summary>
    public static string LanguageTable
    {
        get
        {
            using Stream stream = typeof(LauncherScene).Assembly.GetManifestResourceStream(LANGUAGE_RESOURCE)
                ?? throw new InvalidOperationException("the launcher's language table is missing from the assembly");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>
    /// Builds the scene in the current world. The objects are filled while inactive and then shown, so the
    /// components wake up with their fields set; <see cref="AppLauncher"/> starts on the first frame.
    /// </summary>
    public static AppLauncher Build()
    {
        var root = new SceneObject(LAUNCHER_OBJECT);
        root.SetActive(false);
        AppLauncher launcher = root.AddComponent<AppLauncher>();
        launcher.languageJson = LanguageTable;
        launcher.uiLauncher = BuildScreen(root);
        // Activation comes after the fields are set because UILauncher.Awake chooses the logo from
        // Logos and returns early when that is null, which would leave all the logos showing.
        root.SetActive(true);
        BuildGameValue();
        return launcher;
    }

    /// <summary>The GM state switch with its log console, which it shows only in GM state.</summary>
    private static void BuildGameValue()
    {
        var gameValue = new SceneObject(GAME_VALUE_OBJECT);
        gameValue.SetActive(false);
        gameValue.AddComponent<GameValue>();
        Stretch(Node(gameValue, "DebugConsole")).AddComponent<LogConsole>();
        gameValue.SetActive(true);
    }

    private static UILauncher BuildScreen(SceneObject parent)
    {
        SceneObject screenObject = Node(parent, SCREEN_OBJECT);
        Stretch(screenObject);
        Canvas canvas = screenObject.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        CanvasScaler scaler = screenObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;
        screenObject.AddComponent<GraphicRaycaster>();

        SceneObject events = new("EventSystem");
        events.SetParent(screenObject, keepWorldPlacement: false);
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();

        Fill(Stretch(Node(screenObject, "Background")), s_Background);

        UILauncher screen = screenObject.AddComponent<UILauncher>();
        screen.Logos = BuildLogos(screenObject);
        // A tall box standing on the bar: one-line step texts sit just above the bar, and a failure's longer
        // text wraps upwards inside the free space below the logo instead of running over the bar.
        screen.txtStepDesc = Label(Place(Node(screenObject, "TxtStepDesc"), new Vector2(0.5f, 0f), new Vector2(0, StepTextBottom + StepTextHeight / 2), new Vector2(960, StepTextHeight)), 40, s_Light);
        screen.txtStepDesc.Alignment = TextAnchor.LowerCenter;

        SceneObject bar = Place(Node(screenObject, "SldProgressBar"), new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(840, 36));
        Fill(bar, s_Track);
        SceneObject fill = Stretch(Node(bar, "Fill"));
        Fill(fill, s_Accent);
        Slider slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        screen.sldProgressBar = slider;
        screen.txtProgressBarDesc = Label(Place(Node(screenObject, "TxtProgressBarDesc"), new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(840, 60)), 34, s_Light);

        BuildPopup(screenObject, screen);
        return screen;
    }

    private static SceneObject BuildLogos(SceneObject parent)
    {
        SceneObject logos = Stretch(Node(parent, "Logos"));
        foreach (string tag in LanguageTags)
        {
            // UILauncher.Awake shows each logo whose name contains the chosen tag. None of the
            // present tags occurs in another logo's name; a new one must keep to that, as a tag
            // "go" would match every "Logo_" name.
            SceneObject logo = Place(Node(logos, "Logo_" + tag), new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(900, 360));
            Fill(Place(Node(logo, "Mark"), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(140, 140)), s_Accent);
            Label(Place(Node(logo, "Title"), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(900, 130)), 110, s_Light).Value = "Brambleway";
        }
        return logos;
    }

    private static void BuildPopup(SceneObject parent, UILauncher screen)
    {
        SceneObject popup = Stretch(Node(parent, "PopupPanel"));
        Fill(popup, new Color(0f, 0f, 0f, 0.6f));
        SceneObject box = Place(Node(popup, "Box"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        Fill(box, s_Panel);
        Text tips = Label(Place(Node(box, "TxtVersionUpdateTips"), new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(800, 340)), 40, s_Ink);
        screen.objPopupPanel = popup;
        screen.txtVersionUpdateTips = tips;
        // With centred pivots the 320 wide buttons at 200 and -200 cover 40 to 360 and -360 to
        // -40, which leaves a gap of 80 between them and 90 to each side of the 900 wide box.
        screen.btnOk = PopupButton(box, "BtnOk", "OK", 200, s_Accent, s_Light);
        screen.btnCancel = PopupButton(box, "BtnCancel", "Cancel", -200, s_Track, s_Light);
        // Hidden through its own flag, so it stays hidden when the root is activated, until
        // ShowPopupPanel turns it on.
        popup.SetActive(false);
    }

    private static Button PopupButton(SceneObject box, string name, string label, float x, Color color, Color ink)
    {
        SceneObject obj = Place(Node(box, name), new Vector2(0.5f, 0f), new Vector2(x, 110), new Vector2(320, 110));
        Image image = Fill(obj, color);
        Label(Stretch(Node(obj, "Label")), 44, ink).Value = label;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// The new object takes its placement relative to the parent instead of keeping a world
    /// position. The RectTransform added here is what Place relies on being present.
    /// </summary>
    private static SceneObject Node(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size difference make the rectangle equal to the
    /// parent's at any size. The RectTransform is added if missing, so this also works on objects
    /// not made by Node.
    /// </summary>
    private static SceneObject Stretch(SceneObject obj)
    {
        RectTransform rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the full size and not a difference from the
    /// parent: (840, 36) gives a bar of exactly that many layout units.
    /// </summary>
    private static SceneObject Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rect = obj.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    private static Image Fill(SceneObject obj, Color color)
    {
        Image image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Leaves the text itself unset and returns the component, so callers either set Value at once
    /// or keep it for UILauncher to fill later.
    /// </summary>
    private static Text Label(SceneObject obj, int size, Color color)
    {
        Text text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // Lets a click on a button's label reach the button's image beneath it.
        text.RaycastTarget = false;
        return text;
    }
}
