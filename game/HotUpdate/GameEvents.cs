/// <summary>The keys of the game's events on the <see cref="Olvane.EventManager"/>.</summary>
public static class GameEvents
{
    /// <summary>The gem balance changed; the one parameter is the new balance.</summary>
    public const int GemsChanged = 1001;

    /// <summary>The play score changed; the one parameter is the new score.</summary>
    public const int ScoreChanged = 1002;
}
