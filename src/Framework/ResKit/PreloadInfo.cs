/// <summary>A request to load ahead, with whether to load it asynchronously; for the game code.</summary>
public class PreloadInfo
{
    public LoadInfo? loadInfo;
    public bool isAsync = false;
}
