using Brambleway.DesktopSdk.Storage;

namespace Brambleway.DesktopSdk;

/// <summary>What every desktop SDK class shares: settings, files, the journal and the scripted outcomes.</summary>
internal sealed class SdkHost
{
    private readonly Dictionary<(string ClassName, string Method), SdkOutcome> m_Scripts = new();

    public SdkHost(DesktopSdkOptions options, string folder)
    {
        Options = options;
        Files = new SdkFiles(folder);
        Journal = new CallJournal(options.JournalCapacity);
    }

    public DesktopSdkOptions Options { get; }

    public SdkFiles Files { get; }

    public CallJournal Journal { get; }

    public SdkOutcome? ScriptOf(string className, string method) => m_Scripts.GetValueOrDefault((className, method));

    public void SetScript(string className, string method, SdkOutcome? outcome)
    {
        if (outcome is null)
            m_Scripts.Remove((className, method));
        else
            m_Scripts[(className, method)] = outcome;
    }

    public void ClearScripts() => m_Scripts.Clear();
}
