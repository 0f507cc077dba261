/*
 * Offers three buttons that each change a stored setting and then rewrite their own label. The
 * label properties read the live value on each call, so a label must be set again after its
 * change.
 */
using Brambleway.Engine.Storage;
using Olvane;

/// <summary>Music and sound switches, and the language the launcher uses from the next start on.</summary>
public sealed class SettingsPanel : DialogPanel
{
    public const string UI_NAME = "SettingsPanel";

    /// <summary>
    /// Array order is the cycling order; tags must match the launcher's language table keys, hence
    /// "jp".
    /// </summary>
    private static readonly (string Tag, string Name)[] s_Languages = [("en", "English"), ("zh", "中文"), ("jp", "日本語"), ("ru", "Русский")];

    public SettingsPanel()
        : base(UI_NAME)
    {
    }

    protected override string Title => "Settings";

    protected override void OnDialogOpened()
    {
        SetBody("The language takes effect on the next start.");
        AddAction(1, MusicLabel, () =>
        {
            AudioManager.Instance.musicSwitch = !AudioManager.Instance.musicSwitch;
            // The label was passed as a finished string, so it stays old until set again under the
            // same id.
            SetLabel(1, MusicLabel);
        });
        AddAction(2, SoundLabel, () =>
        {
            AudioManager.Instance.soundSwitch = !AudioManager.Instance.soundSwitch;
            SetLabel(2, SoundLabel);
        });
        AddAction(3, LanguageLabel, () =>
        {
            // Wraps from "ru" (3 + 1) % 4 = 0 to "en"; an unlisted tag gives -1 + 1 = 0, also
            // "en".
            int next = (Array.FindIndex(s_Languages, l => l.Tag == CurrentTag) + 1) % s_Languages.Length;
            Preferences.SetString(AppConst.APP_LANGUAGE_KEY, s_Languages[next].Tag);
            SetLabel(3, LanguageLabel);
        });
    }

    private static string MusicLabel => "Music: " + (AudioManager.Instance.musicSwitch ? "on" : "off");

    private static string SoundLabel => "Sound: " + (AudioManager.Instance.soundSwitch ? "on" : "off");

    private static string CurrentTag => Preferences.GetString(AppConst.APP_LANGUAGE_KEY, "en");

    /// <summary>
    /// An unlisted tag finds the default tuple, whose null Name makes the raw tag show.
    /// </summary>
    private static string LanguageLabel => "Language: " + (Array.Find(s_Languages, l => l.Tag == CurrentTag).Name ?? CurrentTag);
}
