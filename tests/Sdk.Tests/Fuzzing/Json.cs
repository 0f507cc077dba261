using System.Globalization;
using System.Text;

namespace OlvaneSDK.Tests.Fuzzing;

/// <summary>
/// A JSON value tree that can hold what a real writer never makes: duplicate keys, raw number texts of
/// any size, lone surrogates, texts that are not JSON at all. Written out by <see cref="Write"/>.
/// </summary>
internal abstract record Json
{
    public static readonly Json Null = new Literal("null");
    public static readonly Json True = new Literal("true");
    public static readonly Json False = new Literal("false");

    public static Json Number(long value) => new Literal(value.ToString(CultureInfo.InvariantCulture));

    public string Write(Random? escapes = null)
    {
        var text = new StringBuilder();
        WriteTo(text, escapes);
        return text.ToString();
    }

    public abstract void WriteTo(StringBuilder text, Random? escapes);

    private static readonly string[] s_Blanks = [" ", "\r\n", "\n\t", "\r\n  "];

    /// <summary>Whitespace between tokens now and then (CRLF included), when a random source is given.</summary>
    private static string Blank(Random? random) =>
        random is not null && random.Next(6) == 0 ? s_Blanks[random.Next(s_Blanks.Length)] : string.Empty;

    /// <summary>A number, a literal, or any text at all, written as it stands.</summary>
    public sealed record Literal(string Text) : Json
    {
        public override void WriteTo(StringBuilder text, Random? escapes) => text.Append(Text);
    }

    /// <summary>A JSON string; characters are escaped as needed, and at random as \uXXXX when a random source is given.</summary>
    public sealed record Str(string Value) : Json
    {
        public override void WriteTo(StringBuilder text, Random? escapes)
        {
            text.Append('"');
            bool escapePair = false;
            for (int i = 0; i < Value.Length; i++)
            {
                char c = Value[i];
                // Both halves of a surrogate pair are escaped or neither: half of each would be a lone surrogate.
                bool escape = char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(Value[i - 1])
                    ? escapePair
                    : escapePair = escapes is not null && escapes.Next(8) == 0;
                if (c is '"' or '\\')
                    text.Append('\\').Append(c);
                else if (c < 0x20 || escape)
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else
                    text.Append(c);
            }
            text.Append('"');
        }
    }

    public sealed record Arr(List<Json> Items) : Json
    {
        public override void WriteTo(StringBuilder text, Random? escapes)
        {
            text.Append('[');
            for (int i = 0; i < Items.Count; i++)
            {
                if (i > 0)
                    text.Append(',');
                Items[i].WriteTo(text, escapes);
            }
            text.Append(']');
        }
    }

    public sealed record Obj(List<KeyValuePair<string, Json>> Members) : Json
    {
        public Obj()
            : this(new List<KeyValuePair<string, Json>>())
        {
        }

        public Obj With(string key, Json value)
        {
            Members.Add(KeyValuePair.Create(key, value));
            return this;
        }

        public int IndexOf(string key) => Members.FindIndex(m => m.Key == key);

        public Obj Copy() => new(Members.Select(m => KeyValuePair.Create(m.Key, m.Value is Obj o ? o.Copy() : m.Value)).ToList());

        public override void WriteTo(StringBuilder text, Random? escapes)
        {
            text.Append('{');
            for (int i = 0; i < Members.Count; i++)
            {
                if (i > 0)
                    text.Append(',').Append(Blank(escapes));
                new Str(Members[i].Key).WriteTo(text, escapes);
                text.Append(Blank(escapes)).Append(':').Append(Blank(escapes));
                Members[i].Value.WriteTo(text, escapes);
            }
            text.Append('}');
        }
    }
}
