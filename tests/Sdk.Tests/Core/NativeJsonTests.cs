/*
 * Pins the JSON text that NativeJson writes for bridge arguments and the values it refuses. One
 * table pairs accepted values with their exact text, and the other lists values that must raise
 * NativeJsonException. The small private types give the writer each kind of object shape: public
 * fields, nested lists, properties, hidden fields and a cycle.
 */
namespace OlvaneSDK.Tests.Core;

public sealed class NativeJsonTests
{
    /// <summary>
    /// Accepted although the type itself is private: its fields are public, and that is what the
    /// writer goes by.
    /// </summary>
    private sealed class Nested
    {
        public string? name = "n";
        public List<int> counts = [1, 2];
    }

    /// <summary>
    /// Can point to itself, which gives the writer an endless depth.
    /// </summary>
    private sealed class Loop
    {
        public Loop? next;
    }

    /// <summary>
    /// Has no public field at all, only a property over a private backing field, so it must be
    /// refused and not written as {}.
    /// </summary>
    private sealed class WithProperties
    {
        public string Name { get; set; } = "n";
    }

    /// <summary>
    /// One private field beside a public one is enough for a refusal. Writing only the public one
    /// would silently lose data.
    /// </summary>
    private sealed class PartlyPublic
    {
        public int shown = 1;
        private readonly int m_Hidden = 2;

        public int Hidden => m_Hidden;
    }

    private struct Point
    {
        public int x;
        public int y;
    }

    /// <summary>
    /// Whole floats and doubles differ: 1f becomes 1, while 1.0 keeps its decimal. Negative zero
    /// keeps its sign, null fields are written out, and fields follow declaration order.
    /// </summary>
    public static TheoryData<string, object?, string> Values => new()
    {
        { "insertion order, integer then text", new OrderedDictionary<string, object?> { ["level"] = 5, ["name"] = "bo" }, """{"level":5,"name":"bo"}""" },
        { "float 1 and double 1", new OrderedDictionary<string, object?> { ["f"] = 1f, ["d"] = 1.0 }, """{"f":1,"d":1.0}""" },
        { "fractions and exponents", new object?[] { 0.5f, 0.99, 1e20, -0.0, 5L }, "[0.5,0.99,1E+20,-0.0,5]" },
        { "floats in their shortest round-trip text", new object?[] { 0.1f, 1.1f, 3.3f, 16777216f, 1e-7f, float.MaxValue }, "[0.1,1.1,3.3,16777216,1E-07,3.4028235E+38]" },
        { "empty map", new OrderedDictionary<string, object?>(), "{}" },
        { "null", null, "null" },
        { "nested map, list, null, bool", new Dictionary<string, object?> { ["m"] = new Dictionary<string, object?> { ["x"] = null }, ["l"] = new[] { true } }, """{"m":{"x":null},"l":[true]}""" },
        { "record fields in order", new OlvanePurchaseBridge.ProductInfo { productId = "p", amount = 5, currency = "USD" }, """{"productId":"p","amount":5.0,"currency":"USD","pos":null,"extraInfo":null}""" },
        { "record inside", new Nested(), """{"name":"n","counts":[1,2]}""" },
        { "struct of public fields", new Point { x = 1, y = -2 }, """{"x":1,"y":-2}""" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Writes_each_kind_as_the_bridges_send_it(string name, object? value, string json)
    {
        // Compares inside Assert.True so that a failure shows the row's name.
        Assert.True(json == NativeJson.Write(value), name);
    }

    [Fact]
    public void Texts_of_every_script_come_back_unchanged()
    {
        // Mixes characters that need escaping (quote, backslash, newline, control character) with
        // Chinese and Cyrillic text.
        const string text = "引号\"<b>\\\n\u0001 Привет";

        string json = NativeJson.Write(new[] { text });

        Assert.Equal(text, System.Text.Json.JsonSerializer.Deserialize<string[]>(json)![0]);
        Assert.Contains("引号", json);
    }

    /// <summary>
    /// Some of these could be put into JSON, such as a decimal, a char or a date as text, yet they
    /// must still raise: the writer does not pick a form for them by itself.
    /// </summary>
    public static TheoryData<string, object> Refused => new()
    {
        { "NaN", new Dictionary<string, object?> { ["v"] = double.NaN } },
        { "infinity", new object[] { double.PositiveInfinity } },
        { "float -infinity", new object[] { float.NegativeInfinity } },
        { "lone surrogate", new object[] { "\ud800" } },
        { "non-text key", new Dictionary<int, object?> { [1] = "x" } },
        { "enum", new object[] { DayOfWeek.Monday } },
        { "date", new Dictionary<string, object?> { ["at"] = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) } },
        { "date with offset", new object[] { DateTimeOffset.UnixEpoch } },
        { "GUID", new object[] { Guid.Empty } },
        { "time span", new Dictionary<string, object?> { ["took"] = TimeSpan.FromSeconds(3) } },
        { "URI", new object[] { new Uri("https://example.com/a") } },
        { "anonymous object", new object[] { new { level = 3 } } },
        { "plain object", new object[] { new object() } },
        { "object of properties", new WithProperties() },
        { "record with a private field", new PartlyPublic() },
        { "decimal", new object[] { 1.5m } },
        { "char", new object[] { 'c' } },
        { "too deep", MakeLoop() },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_it_cannot_write_faithfully(string name, object value)
    {
        // The pattern is false for null too, so a value that is written without an error fails the
        // row just as a different exception does.
        Assert.True(Record.Exception(() => NativeJson.Write(value)) is NativeJsonException, name);
    }

    private static Loop MakeLoop()
    {
        var loop = new Loop();
        // The object is its own next, so only a depth limit in the writer can end the walk. A
        // stack overflow could not be caught by the test.
        loop.next = loop;
        return loop;
    }
}
