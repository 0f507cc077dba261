using Olvane;

/// <summary>
/// The player's balances for this run (a run starts at zero; the account keeps them between runs). Every
/// change is broadcast, so panels show it without knowing who changed it.
/// </summary>
public static class GameState
{
    public static int Gems { get; private set; }

    public static int Score { get; private set; }

    /// <summary>Back to zero, for a new run of the game.</summary>
    public static void Reset()
    {
        Gems = 0;
        Score = 0;
    }

    public static void AddGems(int amount)
    {
        Gems += amount;
        EventManager.Instance.BroadcastEvent(GameEvents.GemsChanged, param: [Gems]);
    }

    public static void AddScore(int amount)
    {
        Score += amount;
        EventManager.Instance.BroadcastEvent(GameEvents.ScoreChanged, param: [Score]);
    }

    /// <summary>The balances as the account's game data.</summary>
    public static string Save() => $"{Gems}|{Score}";

    /// <summary>Takes balances saved by <see cref="Save"/>; false, changing nothing, for anything else.</summary>
    public static bool Load(string data)
    {
        string[] parts = data.Split('|');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int gems) || !int.TryParse(parts[1], out int score))
            return false;
        AddGems(gems - Gems);
        AddScore(score - Score);
        return true;
    }
}
