namespace OlvaneSDK;

/// <summary>A value the JSON writer refuses; raised before any call is made with it.</summary>
public sealed class NativeJsonException : Exception
{
    public NativeJsonException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
