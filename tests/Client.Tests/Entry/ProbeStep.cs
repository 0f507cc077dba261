using Olvane;

namespace Brambleway.Client.Tests.Entry;

/// <summary>A step put in the launcher's list by a test: notes the screen as the previous step left it, then moves on.</summary>
internal sealed class ProbeStep : IState
{
    public int Entered { get; private set; }

    public string BarText { get; private set; } = "";

    public float BarValue { get; private set; }

    public float BarMax { get; private set; }

    public void Enter()
    {
        Entered++;
        UILauncher screen = AppLauncher.Instance!.uiLauncher!;
        BarText = screen.txtProgressBarDesc!.Value;
        BarValue = screen.GetProgressBarValue();
        BarMax = screen.sldProgressBar!.MaxValue;
        AppLauncher.Instance.DoNextStep();
    }

    public void Update()
    {
    }

    public void Exit()
    {
    }
}
