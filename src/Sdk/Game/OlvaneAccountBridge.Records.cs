namespace OlvaneSDK;

public sealed partial class OlvaneAccountBridge
{
    /// <summary>The player as a login answer gives it.</summary>
    public sealed class UserData
    {
        public string userId = string.Empty;
        public string serverTime = string.Empty;
        public string uuid = string.Empty;
    }

    /// <summary>The player and the bound account as a bind answer gives them.</summary>
    public sealed class BindUserData
    {
        public string userId = string.Empty;
        public string gameData = string.Empty;
        public string serverTime = string.Empty;
        public string uuid = string.Empty;
        public string accountId = string.Empty;
        public string accountType = string.Empty;
    }
}
