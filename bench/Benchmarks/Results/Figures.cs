/*
 * Turns raw numbers into text for the results page: Time and Bytes choose a unit by size, and
 * Number chooses the decimals. The invariant culture keeps the decimal point the same on each
 * machine.
 */
using System.Globalization;

namespace Brambleway.Benchmarks.Results;

/// <summary>How the results page writes figures: three significant digits, the unit that suits the size.</summary>
public static class Figures
{
    private static readonly CultureInfo s_Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// 1,234,567 ns falls in the third range and is written as "1.23 ms".
    /// </summary>
    public static string Time(double nanoseconds) => nanoseconds switch
    {
        < 1e3 => Number(nanoseconds) + " ns",
        < 1e6 => Number(nanoseconds / 1e3) + " µs",
        < 1e9 => Number(nanoseconds / 1e6) + " ms",
        _ => Number(nanoseconds / 1e9) + " s",
    };

    public static string Milliseconds(double milliseconds) => Time(milliseconds * 1e6);

    public static string Bytes(double bytes) => Math.Abs(bytes) switch
    {
        < 1024 => Number(bytes) + " B",
        < 1024 * 1024 => Number(bytes / 1024) + " KiB",
        < 1024 * 1024 * 1024 => Number(bytes / (1024 * 1024)) + " MiB",
        _ => Number(bytes / (1024.0 * 1024 * 1024)) + " GiB",
    };

    public static string Ratio(double ratio) => Number(ratio) + "×";

    public static string Number(double value)
    {
        double size = Math.Abs(value);
        // 256 gives "256", 12.34 gives "12.3", 1.5 gives "1.50" and 0.0512 stays "0.0512".
        string format = size >= 100 || size == 0 ? "F0" : size >= 10 ? "F1" : size >= 1 ? "F2" : "G3";
        return value.ToString(format, s_Invariant);
    }
}
