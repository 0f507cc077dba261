/*
 * Plays the account service for one local player, whose whole state is a single JSON object in
 * "account.json". Each handler that needs the player goes through Account(), which reads the file
 * again or creates it, so nothing is cached between calls. Upload and delete change that object
 * and write it back whole, which keeps the two ids beside the game data. Each answer is told apart
 * by its msgType, and a failed one also carries the shared failure code.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Brambleway.DesktopSdk.Classes;

/// <summary>
/// The account on the desktop: one local player whose ids are made at the first login and kept in
/// "account.json", with the game data it last uploaded.
/// </summary>
internal sealed class AccountClass : SdkClass
{
    public const string FileName = "account.json";

    private const string FailureCode = "desktop_failure";

    public AccountClass(SdkHost host)
        : base(host, "com.sdk.game.AccountBridge", "OlvaneAccountBridge")
    {
        Action("login", Kinds.None, request => request.Answer(
            succeeds: true,
            () =>
            {
                JsonObject account = Account();
                return new JsonObject
                {
                    ["msgType"] = 1,
                    ["userId"] = TextOf(account, "userId"),
                    ["serverTime"] = ServerTime(),
                    ["uuid"] = TextOf(account, "uuid"),
                };
            },
            () => Failed(2)));
        Action("bindAccount", Kinds.Text, request => request.Answer(
            succeeds: true,
            () =>
            {
                JsonObject account = Account();
                // The id goes into both userId and accountId, so type "guest" with id
                // "desktop-0f8fad5bd9cb" gives accountId "guest-desktop-0f8fad5bd9cb".
                string userId = TextOf(account, "userId") ?? string.Empty;
                string accountType = request.Text(0) ?? string.Empty;
                return new JsonObject
                {
                    ["msgType"] = 3,
                    ["userId"] = userId,
                    ["gameData"] = TextOf(account, "gameData") ?? string.Empty,
                    ["uuid"] = TextOf(account, "uuid"),
                    ["accountId"] = $"{accountType}-{userId}",
                    ["serverTime"] = ServerTime(),
                    ["accountType"] = accountType,
                };
            },
            () => Failed(4)));
        Action("uploadGameData", Kinds.Text, request => request.Answer(
            succeeds: true,
            () =>
            {
                JsonObject account = Account();
                account["gameData"] = request.Text(0);
                Host.Files.WriteJson(FileName, account);
                return SdkRequest.Message(5);
            },
            () => Failed(6)));
        Action("getGameData", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 7, ["gameData"] = TextOf(Account(), "gameData") ?? string.Empty },
            () => Failed(8)));
        Action("deleteGameData", Kinds.None, request => request.Answer(
            succeeds: true,
            () =>
            {
                JsonObject account = Account();
                // Only the game data goes; the ids stay, so the next login is still the same
                // player. Removing an absent key does nothing, so a repeated delete also answers
                // 9.
                account.Remove("gameData");
                Host.Files.WriteJson(FileName, account);
                return SdkRequest.Message(9);
            },
            () => Failed(10)));
        // Reads the settings and not the account file, and has no failure message to give.
        Action("getCountryCode", Kinds.None, request => request.Answer(
            succeeds: true,
            () => new JsonObject { ["msgType"] = 101, ["code"] = host.Options.CountryCode },
            failure: null));
    }

    private static JsonObject Failed(int msgType) => new() { ["msgType"] = msgType, ["code"] = FailureCode };

    /// <summary>The stored account, made and saved on first use.</summary>
    private JsonObject Account()
    {
        // Both ids must be present. An object lacking either is replaced whole by a new account,
        // and its gameData goes with it.
        if (Host.Files.ReadJson(FileName) is JsonObject stored && TextOf(stored, "userId") is not null && TextOf(stored, "uuid") is not null)
            return stored;
        Guid id = Guid.NewGuid();
        // Both ids come from one Guid: 0f8fad5b-d9cb-469f-a165-70867728950e gives userId
        // "desktop-0f8fad5bd9cb", the first 12 hex digits without hyphens, and the full hyphenated
        // text as uuid.
        var account = new JsonObject { ["userId"] = "desktop-" + id.ToString("N")[..12], ["uuid"] = id.ToString("D") };
        Host.Files.WriteJson(FileName, account);
        return account;
    }

    /// <summary>
    /// Whole UTC seconds since 1970, sent as text; the clock comes from the host's options, so
    /// replacing it there changes the reported time.
    /// </summary>
    private string ServerTime() => Host.Options.Time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
}
