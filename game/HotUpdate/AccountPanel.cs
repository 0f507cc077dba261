/*
 * Fills the shared dialog with three account actions, whose outcomes appear in the body text.
 * Upload and fetch go through WhenLoggedIn, while login reports through a callback. Balances
 * travel as the string that GameState.Save builds and GameState.Load parses.
 */
using Olvane;

/// <summary>The account: log in, then keep the balances on the game server (upload) and take them back (fetch).</summary>
public sealed class AccountPanel : DialogPanel
{
    public const string UI_NAME = "AccountPanel";

    public AccountPanel()
        : base(UI_NAME)
    {
    }

    protected override string Title => "Account";

    protected override void OnDialogOpened()
    {
        ShowState();
        // The answer may arrive after the dialog has closed; SetBody then finds no widget and does
        // nothing.
        AddAction(1, "Log in", () => OlvaneAccountKit.Instance.Login(ok =>
            SetBody(ok ? $"Logged in as {OlvaneAccountKit.Instance.GetUserId()}" : "The login failed.")));
        AddAction(2, "Upload game data", () => WhenLoggedIn(() =>
        {
            OlvaneAccountKit.Instance.UploadGameData(GameState.Save());
            SetBody($"Uploaded: {GameState.Gems} gems, score {GameState.Score}");
        }));
        // The order of the tests matters: data is looked at only after a successful fetch, and
        // empty data is told apart from text Load rejects. "120|7" sets 120 gems and score 7, and
        // Load's broadcasts refresh listening panels.
        AddAction(3, "Fetch game data", () => WhenLoggedIn(() => OlvaneAccountKit.Instance.GetGameData((ok, data) =>
            SetBody(!ok ? "The game data could not be fetched."
                : data.Length == 0 ? "Nothing saved yet."
                : GameState.Load(data) ? $"Fetched: {GameState.Gems} gems, score {GameState.Score}"
                : "The saved game data is not readable."))));
    }

    private void ShowState() => SetBody(OlvaneAccountKit.Instance.isLogin
        ? $"Logged in as {OlvaneAccountKit.Instance.GetUserId()}"
        : "Log in to keep your progress on the server.");

    private void WhenLoggedIn(Action action)
    {
        if (OlvaneAccountKit.Instance.isLogin)
            action();
        else
            SetBody("Log in first.");
    }
}
