using System.Globalization;
using System.Text;

namespace Olvane.Tests.ActionKit;

/// <summary>
/// Builds action trees from a short text, so a table row reads as the tree it tests:
/// <c>e:a</c> an event that records "a", <c>d1.5</c> a delay, <c>f3</c> a frame delay,
/// <c>seq(...)</c>, <c>spawn(...)</c>, <c>repeat2(x)</c> and <c>forever(x)</c>.
/// </summary>
internal sealed class ActionScript
{
    private readonly string m_Text;
    private readonly Action<string> m_Fired;
    private int m_Position;

    private ActionScript(string text, Action<string> fired)
    {
        m_Text = text.Replace(" ", "");
        m_Fired = fired;
    }

    public static IAction Build(string text, Action<string> fired)
    {
        var script = new ActionScript(text, fired);
        IAction root = script.Node();
        if (script.m_Position != script.m_Text.Length)
            throw script.Fault();
        return root;
    }

    /// <summary>
    /// Runs the tree for <paramref name="calls"/> calls of <paramref name="t"/> seconds and writes one word
    /// per call: the events fired in it (or "-"), with "!" when the tree reported done. With
    /// <paramref name="resetAfter"/> the tree is then reset and run as many calls again, after a " | ".
    /// </summary>
    public static string Trace(string text, float t, int calls, bool resetAfter = false)
    {
        var fired = new StringBuilder();
        IAction root = Build(text, name => fired.Append(name));
        string trace = Run(root, fired, t, calls);
        if (resetAfter)
        {
            root.Reset();
            trace += " | " + Run(root, fired, t, calls);
        }
        root.Dispose();
        return trace;
    }

    private static string Run(IAction root, StringBuilder fired, float t, int calls)
    {
        var words = new string[calls];
        for (int i = 0; i < calls; i++)
        {
            fired.Clear();
            bool done = root.OnExecute(t);
            words[i] = (fired.Length == 0 ? "-" : fired.ToString()) + (done ? "!" : "");
        }
        return string.Join(' ', words);
    }

    private IAction Node()
    {
        if (Take("seq("))
            return Children(SequenceContainer.Allocate());
        if (Take("spawn("))
            return Children(SpawnContainer.Allocate());
        if (Take("repeat"))
        {
            int count = (int)Number();
            IAction child = Single();
            return RepeatContainer.Allocate(child, count) ?? throw Fault();
        }
        if (Take("forever"))
            return RepeatForeverContainer.Allocate(Single()) ?? throw Fault();
        if (Take("e:"))
        {
            int start = m_Position;
            while (m_Position < m_Text.Length && char.IsLetterOrDigit(m_Text[m_Position]))
                m_Position++;
            string name = m_Text[start..m_Position];
            return EventAction.Allocate(() => m_Fired(name));
        }
        if (Take("d"))
            return DelayAction.Allocate(Number());
        if (Take("f"))
            return DelayFrameAction.Allocate((int)Number());
        throw Fault();
    }

    private IAction Children(IActionContainer container)
    {
        if (Take(")"))
            return container;
        do
            container.Append(Node());
        while (Take(","));
        Expect(")");
        return container;
    }

    private IAction Single()
    {
        Expect("(");
        IAction child = Node();
        Expect(")");
        return child;
    }

    private float Number()
    {
        int start = m_Position;
        while (m_Position < m_Text.Length && (char.IsDigit(m_Text[m_Position]) || m_Text[m_Position] is '.' or '-'))
            m_Position++;
        return float.Parse(m_Text.AsSpan(start, m_Position - start), CultureInfo.InvariantCulture);
    }

    private bool Take(string token)
    {
        if (string.CompareOrdinal(m_Text, m_Position, token, 0, token.Length) != 0)
            return false;
        m_Position += token.Length;
        return true;
    }

    private void Expect(string token)
    {
        if (!Take(token))
            throw Fault();
    }

    private FormatException Fault() => new($"bad action script at {m_Position}: {m_Text}");
}
