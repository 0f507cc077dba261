namespace Brambleway.DesktopSdk;

public enum SdkOutcomeKind
{
    /// <summary>The method's success answer.</summary>
    Success,

    /// <summary>The method's failure answer.</summary>
    Failure,

    /// <summary>No answer at all.</summary>
    Silence,

    /// <summary>A given text in place of the answer.</summary>
    Raw,

    /// <summary>A given value as the method's result (methods that return one).</summary>
    Returns,
}
