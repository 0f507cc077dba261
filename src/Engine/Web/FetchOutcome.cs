namespace Brambleway.Engine.Web;

/// <summary>What a background fetch produced; handed to the main thread in one piece.</summary>
internal readonly record struct FetchOutcome(WebRequestResult Result, long ResponseCode, string? Error, byte[]? Body)
{
    public static FetchOutcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, error, null);
}
