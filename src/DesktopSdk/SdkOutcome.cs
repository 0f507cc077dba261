namespace Brambleway.DesktopSdk;

/// <summary>
/// What a scripted SDK method does in place of its desktop behaviour: answer with success or failure,
/// stay silent, send a raw text, or return a value; optionally later or more than once.
/// </summary>
public sealed record SdkOutcome
{
    private SdkOutcome(SdkOutcomeKind kind, string? raw = null, object? result = null)
    {
        Kind = kind;
        RawText = raw;
        Result = result;
    }

    public SdkOutcomeKind Kind { get; }

    public string? RawText { get; }

    public object? Result { get; }

    /// <summary>Unscaled seconds before the answer; null keeps the method's own delay.</summary>
    public float? DelaySeconds { get; init; }

    /// <summary>How many times the answer is sent.</summary>
    public int Answers { get; init; } = 1;

    public static SdkOutcome Success { get; } = new(SdkOutcomeKind.Success);

    public static SdkOutcome Failure { get; } = new(SdkOutcomeKind.Failure);

    public static SdkOutcome Silence { get; } = new(SdkOutcomeKind.Silence);

    public static SdkOutcome Raw(string text) => new(SdkOutcomeKind.Raw, raw: text ?? throw new ArgumentNullException(nameof(text)));

    public static SdkOutcome Returns(object? value) => new(SdkOutcomeKind.Returns, result: value);

    public SdkOutcome After(float seconds) =>
        seconds >= 0f && float.IsFinite(seconds) ? this with { DelaySeconds = seconds } : throw new ArgumentOutOfRangeException(nameof(seconds));

    public SdkOutcome Duplicated() => this with { Answers = 2 };
}
