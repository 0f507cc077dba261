namespace Brambleway.DesktopSdk;

/// <summary>Settings of the desktop stand-in of the Android SDK.</summary>
public sealed record DesktopSdkOptions
{
    /// <summary>What "getGameGMState" reports: whether the developer and tester mode is on.</summary>
    public bool GmState { get; init; }

    /// <summary>Unscaled seconds before a full-screen ad answers, as if it had been watched.</summary>
    public float AdAnswerDelaySeconds { get; init; } = 0.5f;

    /// <summary>The country code the account answers with.</summary>
    public string CountryCode { get; init; } = "US";

    /// <summary>Folder of the SDK's files; null for "sdk" under the persistent data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>How many of the last calls the journal keeps; null keeps every call.</summary>
    public int? JournalCapacity { get; init; }

    /// <summary>Source of the server time the account reports.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
