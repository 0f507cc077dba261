/// <summary>The game's music and sounds: each the clip of the same name in the bundle of that name.</summary>
public static class GameSounds
{
    public const string Music = "bgm_main";

    public const string Click = "sfx_click";
}
