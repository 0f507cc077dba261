namespace Brambleway.EndToEnd.Game;

/// <summary>The redeem dialog puts the service's refusals into words; only a refusal it does not know shows its code.</summary>
public sealed class RedeemRefusalTests : GamePlay
{
    private const string Dialog = "RedeemPanel";

    [Theory]
    [InlineData("already_redeemed", "You have already redeemed this code.")]
    [InlineData("invalid_code", "This code does not exist.")]
    [InlineData("desktop_failure", "The code could not be checked; try again later.")]
    [InlineData("quota_exceeded", "The code was refused: quota_exceeded")]
    [InlineData("", "The code was refused: ")]
    public void Each_refusal_the_service_sends_reads_as_a_sentence(string code, string body)
    {
        StartGame();
        Open(MenuButton(4), Dialog);

        World.SendMessage("OlvaneRedeemCodeBridge", "OnMsgResponse", $$"""{"msgType":28,"code":"{{code}}"}""");
        Step();

        Assert.Equal(body, TextOf(Dialog, "TxtBody"));
    }
}
