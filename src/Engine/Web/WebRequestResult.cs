namespace Brambleway.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or not ended yet.</summary>
    InProgress,

    /// <summary>The whole body arrived and, for HTTP, the status was below 400.</summary>
    Success,

    /// <summary>No answer: unreachable host, refused connection, time-out, missing local file, unsupported address.</summary>
    ConnectionError,

    /// <summary>An HTTP answer with a status of 400 or more; its body is still kept.</summary>
    ProtocolError,
}
