using System.Globalization;
using System.Runtime.InteropServices;

namespace Brambleway.Benchmarks.Results;

/// <summary>What the results page says about the machine a run was made on.</summary>
public static class MachineFacts
{
    private static readonly List<string> s_Notes = new();

    /// <summary>Facts a measurement learns on the way (the GL renderer of the window, say).</summary>
    public static void Note(string fact)
    {
        lock (s_Notes)
        {
            if (!s_Notes.Contains(fact))
                s_Notes.Add(fact);
        }
    }

    public static IReadOnlyList<string> Describe()
    {
        var facts = new List<string>
        {
            "CPU: " + CpuModel() + ", " + Environment.ProcessorCount + " logical processors",
            "Memory: " + Figures.Bytes(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes) + " available to the process",
            "OS: " + RuntimeInformation.OSDescription + " (" + RuntimeInformation.OSArchitecture + ")",
            "Runtime: " + RuntimeInformation.FrameworkDescription,
        };
        lock (s_Notes) facts.AddRange(s_Notes);
        return facts;
    }

    /// <summary>The 1, 5 and 15 minute load averages, to show how busy the machine was.</summary>
    public static string LoadAverage()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(" / ", parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string CpuModel()
    {
        try
        {
            string? line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(static l => l.StartsWith("model name", StringComparison.Ordinal));
            return line?[(line.IndexOf(':') + 1)..].Trim() ?? RuntimeInformation.ProcessArchitecture.ToString();
        }
        catch (IOException)
        {
            return RuntimeInformation.ProcessArchitecture.ToString();
        }
    }

    internal static string Today() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
