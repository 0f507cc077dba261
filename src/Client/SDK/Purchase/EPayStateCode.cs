/// <summary>The outcome of a purchase, as the purchase kit reports it once to the game.</summary>
public enum EPayStateCode
{
    /// <summary>Paid.</summary>
    Success = 1,

    /// <summary>The payment failed.</summary>
    Failed = 2,

    /// <summary>An earlier paid order of the player is still open.</summary>
    QueryOrder = 3,

    /// <summary>Cancelled by the player.</summary>
    Cancel = 4,
}
