/*
 * Generates random property maps, sends each through TrackCustomEvent and checks what reached the
 * journal. Map and Value build the tree by calling each other, and Refusable raises m_Refusable
 * whenever a value the writer must refuse goes in. The test then expects one of two outcomes: with
 * the flag up, a NativeJsonException and an empty journal; with it down, JSON that Mismatch finds
 * equal to the tree. The flag and the journal are shared between steps, so both are reset for each
 * request.
 */
using System.Globalization;
using System.Text.Json;

namespace OlvaneSDK.Tests.Fuzzing;

/// <summary>
/// Seeded event properties, nested maps and lists with every kind of value the writer takes or refuses,
/// sent through the analytics bridge: the SDK receives JSON that reads back as the same values, or the
/// game gets <see cref="NativeJsonException"/> and nothing is sent.
/// </summary>
public sealed class RequestFuzzTests : SdkTest
{
    /// <summary>
    /// Also sets the limits for refusals at the end of the test: 150 to 1350 of 1500.
    /// </summary>
    private const int Requests = 1500;

    /// <summary>
    /// The fixed seed makes each run produce the same requests, so a failure numbered #i can be
    /// reproduced. Adding or removing a draw anywhere in the generator changes the requests after
    /// it.
    /// </summary>
    private readonly Random m_Random = new(4242);
    /// <summary>
    /// True once the tree being built holds at least one value the writer must refuse, at whatever
    /// depth.
    /// </summary>
    private bool m_Refusable;

    [Fact]
    public void Fuzzed_event_properties_arrive_unchanged_or_are_refused_before_sending()
    {
        OlvaneAnalyticsBridge bridge = OlvaneAnalyticsBridge.Instance;
        var failures = new List<string>();
        int refused = 0;
        for (int i = 0; i < Requests; i++)
        {
            // Has to come before Map, which raises the flag while it builds; a flag left from the
            // request before would make a good map look refusable.
            m_Refusable = false;
            var properties = (Dictionary<string, object?>)Map(0);
            // Emptied so that the call count and Journal.Last speak of this request alone.
            Journal.Clear();
            Exception? error = Record.Exception(() => bridge.TrackCustomEvent("e" + i, properties));
            if (error is NativeJsonException)
            {
                // A refusal is right only if a refusable value was planted and no call went out
                // before the exception.
                refused++;
                if (!m_Refusable || Journal.Calls.Count != 0)
                    failures.Add($"#{i}: refused (refusable: {m_Refusable}, calls made: {Journal.Calls.Count}): {error.Message}");
                continue;
            }
            if (error is not null)
            {
                // Any other exception is noted and the loop goes on, so one run shows all such
                // requests.
                failures.Add($"#{i}: threw {error.GetType().Name}: {error.Message}");
                continue;
            }
            // Parsing is strict about duplicate keys, which would otherwise hide behind the last
            // one. The depth limit of 128 leaves room for the deepest tree, five levels plus the
            // 80 of TooDeep, so a tree that should have been refused is reported as such and does
            // not stop the parser.
            string json = (string)Journal.Last.Arguments[1]!;
            using JsonDocument sent = JsonDocument.Parse(json, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 128 });
            // A refusable tree that was sent is a failure whatever its JSON says, so Mismatch runs
            // only on trees without one.
            string? problem = m_Refusable ? "a value it should have refused" : Mismatch(properties, sent.RootElement) is { } at ? "a different value at " + at : null;
            if (problem is not null)
                failures.Add($"#{i}: sent {problem}: {json[..Math.Min(200, json.Length)]}");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Requests} requests mishandled:\n{string.Join("\n", failures.Take(15))}");
        // Guards the generator itself: if nearly all or nearly no requests were refused, one of
        // the two outcomes would go almost untested.
        Assert.InRange(refused, Requests / 10, Requests * 9 / 10);
    }

    private object? Value(int depth)
    {
        // Below depth 3 only cases 0 to 8 can be drawn, none of which calls Map or Value again,
        // and this ends the recursion.
        switch (m_Random.Next(depth > 3 ? 9 : 12))
        {
            case 0: return null;
            case 1: return m_Random.Next(2) == 0;
            case 2: return m_Random.Next(int.MinValue, int.MaxValue);
            case 3: return m_Random.NextInt64();
            // The exponent runs from -300 to 299, which keeps the product finite, so it must be
            // sent and not refused.
            case 4: return m_Random.NextDouble() * Math.Pow(10, m_Random.Next(-300, 300)) * (m_Random.Next(2) == 0 ? 1 : -1);
            case 5: return (float)(m_Random.NextDouble() * 1e6);
            case 6: return Pick(["引号", "\"\\\n\u0001", "😀", "</script>", "\u2028", "", "plain"]);
            // The type argument is given because the items share no type but object.
            case 7: return Refusable(Pick<object>([double.NaN, double.PositiveInfinity, float.NegativeInfinity, "a\ud800", "\udc00b", DayOfWeek.Friday, 1.5m, 'c']));
            // The overly deep list is planted only at the lowest level, about once in 40 draws of
            // this case.
            case 8: return depth > 3 && m_Random.Next(40) == 0 ? Refusable(TooDeep()) : Pick(["x", "y"]);
            case 9: return Map(depth + 1);
            case 10:
            {
                var list = new List<object?>();
                for (int i = m_Random.Next(4); i > 0; i--)
                    list.Add(Value(depth + 1));
                return list;
            }
            default:
                return m_Random.Next(10) == 0 ? Refusable(new Dictionary<int, object?> { [1] = "x" }) : Map(depth + 1);
        }
    }

    private object Map(int depth)
    {
        var map = new Dictionary<string, object?>();
        // The counter keeps keys distinct, as in k3, k2, k1. About one key in 30 gets a lone high
        // surrogate, which makes the whole request refusable.
        for (int i = m_Random.Next(5); i > 0; i--)
            map["k" + i.ToString(CultureInfo.InvariantCulture) + (m_Random.Next(30) == 0 ? (string)Refusable("\ud83d")! : "")] = Value(depth);
        return map;
    }

    private object? Refusable(object? value)
    {
        m_Refusable = true;
        return value;
    }

    private static object TooDeep()
    {
        // The result is 80 lists, each holding the next, around one text.
        object nested = "bottom";
        for (int i = 0; i < 80; i++)
            nested = new List<object?> { nested };
        return nested;
    }

    /// <summary>Where the JSON differs from the value; null when it reads back the same.</summary>
    private static string? Mismatch(object? value, JsonElement json, string at = "$")
    {
        switch (value)
        {
            case null: return json.ValueKind == JsonValueKind.Null ? null : at;
            case bool flag: return json.ValueKind == (flag ? JsonValueKind.True : JsonValueKind.False) ? null : at;
            case string text: return json.ValueKind == JsonValueKind.String && json.GetString() == text ? null : at;
            case int or long: return json.ValueKind == JsonValueKind.Number && json.GetInt64() == Convert.ToInt64(value, CultureInfo.InvariantCulture) ? null : at;
            // Read back as a float, since the short text of a float such as 0.1 gives a different
            // number when read as a double.
            case float single: return json.ValueKind == JsonValueKind.Number && json.GetSingle() == single ? null : at;
            case double number: return json.ValueKind == JsonValueKind.Number && json.GetDouble() == number ? null : at;
            case Dictionary<string, object?> map:
                // With equal counts and duplicates already ruled out, finding each expected key
                // also proves there is no extra one.
                if (json.ValueKind != JsonValueKind.Object || json.EnumerateObject().Count() != map.Count)
                    return at;
                foreach ((string key, object? item) in map)
                {
                    if (!json.TryGetProperty(key, out JsonElement member))
                        return at + "." + key;
                    if (Mismatch(item, member, at + "." + key) is { } inner)
                        return inner;
                }
                return null;
            case List<object?> list:
                if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != list.Count)
                    return at;
                for (int i = 0; i < list.Count; i++)
                {
                    // The path grows with each level, so a wrong second item in a list under k2 is
                    // reported as $.k2[1].
                    if (Mismatch(list[i], json[i], $"{at}[{i}]") is { } inner)
                        return inner;
                }
                return null;
            default:
                return at + " (unexpected kind " + value.GetType().Name + ")";
        }
    }

    /// <summary>
    /// Needs at least one item; an empty array fails on the index.
    /// </summary>
    private T Pick<T>(T[] items) => items[m_Random.Next(items.Length)];
}
