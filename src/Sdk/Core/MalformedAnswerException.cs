namespace OlvaneSDK;

/// <summary>
/// A failed read of an answer. Its message names what was expected and where, never a value of the
/// answer: error lines become analytics events, and answers carry player data.
/// </summary>
internal sealed class MalformedAnswerException : Exception
{
    public MalformedAnswerException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public static MalformedAnswerException Key(string key, string expected, Exception? inner = null) =>
        new($"\"{key}\" must be {expected}", inner);
}
