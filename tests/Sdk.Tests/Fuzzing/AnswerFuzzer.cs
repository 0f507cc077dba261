/*
 * Generates answers, as raw text, for testing how a bridge reads what the Java side sends back.
 * Next picks one of the target's answer shapes, builds a valid answer for it, applies one of 17
 * treatments and returns the text with the outcome the bridge must show. The private helpers fall
 * into valid value builders, wrong value builders and text mangling. They all draw from one seeded
 * random source, so the same seed and the same order of calls give the same cases, and an added or
 * moved draw changes everything after it.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace OlvaneSDK.Tests.Fuzzing;

/// <summary>What a bridge must do with a fuzzed answer.</summary>
internal enum Expect
{
    /// <summary>Exactly one callback, no error line.</summary>
    Delivered,

    /// <summary>No callback and exactly one error line naming the bridge.</summary>
    Dropped,

    /// <summary>An answer type the bridge does not know: no callback, no error line.</summary>
    Ignored,

    /// <summary>Unknown in advance: at most one callback, and no callback means one error line or an ignored type.</summary>
    Either,
}

/// <summary>
/// Mutation is a readable label for failure messages. Shape is the answer shape the case started
/// from, even when the text no longer matches it.
/// </summary>
internal sealed record FuzzCase(string Text, Expect Expect, string Mutation, AnswerShape Shape);

/// <summary>
/// Seeded answers for one bridge: valid ones built from the payload shapes, the same mutated in one
/// way whose outcome is known, and random texts. Every text and every number the payload carries holds
/// a marker, so an error line that quotes any of them is caught.
/// </summary>
internal sealed class AnswerFuzzer(int seed)
{
    /// <summary>
    /// Used in keys as well as in values, so an error line that quotes either one can be found by a
    /// search.
    /// </summary>
    public const string TextMarker = "QZX";
    /// <summary>
    /// A prefix of the generated ints, so 737373412 contains it, and also part of many raw number
    /// literals.
    /// </summary>
    public const string NumberMarker = "737373";

    /// <summary>
    /// Awkward content for a JSON reader: quotes and backslashes, line breaks, control characters,
    /// a character made of a surrogate pair, and texts that look like JSON themselves.
    /// </summary>
    private static readonly string[] s_Pieces =
    [
        TextMarker, "ab", "引号", "é", "😀", "\"", "\\", "\n", "\r\n", "\u0001", "\u2028", "</script>", "{}", "null", " ", "\t",
    ];

    private readonly Random m_Random = new(seed);

    /// <summary>
    /// Shares the same source, so a caller's draws are part of the repeatable sequence and shift
    /// the cases that follow.
    /// </summary>
    public Random Random => m_Random;

    public FuzzCase Next(AnswerTarget target)
    {
        AnswerShape shape = Pick(target.Answers);
        Json.Obj answer = ValidAnswer(shape);
        // Draws 0 to 16, and 16 lands in the default branch. A new case needs this bound raised,
        // or it takes the default's place.
        switch (m_Random.Next(17))
        {
            case 0:
                return Case(answer, Expect.Delivered, "valid", shape);
            case 1:
                return WrongKind(answer, shape);
            case 2:
                return MissingKey(answer, shape);
            case 3:
                return Duplicated(answer, shape);
            case 4:
            {
                string text = Write(answer);
                int at = m_Random.Next(text.Length + 1);
                char lone = m_Random.Next(2) == 0 ? '\ud800' : '\udfff';
                return new FuzzCase(text.Insert(at, lone.ToString()), Expect.Dropped, "raw lone surrogate", shape);
            }
            case 5:
                return EscapedLoneSurrogate(answer, shape);
            case 6:
            {
                bool tooDeep = m_Random.Next(2) == 0;
                // Gives 66 to 4999 levels for a refusal and 1 to 39 for acceptance. The answer
                // object itself adds one more level. Depths from 40 to 65 are not drawn, so this
                // case does not pin the exact limit.
                int depth = tooDeep ? m_Random.Next(66, 5000) : m_Random.Next(1, 40);
                answer.With(TextMarker + "deep", Nested(depth));
                return Case(answer, tooDeep ? Expect.Dropped : Expect.Delivered, $"nesting {depth}", shape);
            }
            case 7:
                // The key is one the bridge does not read, so a number too large for any numeric
                // type must be skipped without being converted.
                answer.With(TextMarker + "huge", new Json.Literal(HugeNumber()));
                return Case(answer, Expect.Delivered, "huge number in an unread key", shape);
            case 8:
            {
                string text = Write(answer);
                // The cut lies between 0 and length - 1, so at least the last character is lost,
                // and a cut at 0 gives an empty text.
                return new FuzzCase(text[..m_Random.Next(text.Length)], Expect.Dropped, "truncated", shape);
            }
            case 9:
                // Forms equal in value are refused as well: for type 7 the list holds "7", 7.0,
                // 7e0 and [7]. 2147483648 is one above the largest int.
                Replace(answer, "msgType", Pick<Json>(
                [
                    new Json.Str(shape.MsgType.ToString(CultureInfo.InvariantCulture)), Json.Null, Json.True, new Json.Literal(shape.MsgType + ".0"),
                    new Json.Literal(shape.MsgType + "e0"), new Json.Literal("1.5"), new Json.Literal("2147483648"), new Json.Literal(HugeNumber()),
                    new Json.Obj(), new Json.Arr([Json.Number(shape.MsgType)]),
                ]));
                return Case(answer, Expect.Dropped, "msgType of the wrong kind", shape);
            case 10:
                // The Ignored outcome holds only while no bridge knows any of these numbers. A new
                // message type that uses one of them has to be taken off this list.
                Replace(answer, "msgType", Json.Number(Pick([0, -1, 40, 77, 100, 105, 999, int.MaxValue, int.MinValue])));
                return Case(answer, Expect.Ignored, "unknown msgType", shape);
            case 11:
            {
                // Even a complete valid answer must be dropped when it is wrapped in an array or
                // written inside a string.
                Json top = Pick<Json>([new Json.Arr([answer]), new Json.Str(Write(answer)), Json.Number(shape.MsgType), Json.Null, Json.False]);
                return new FuzzCase(top.Write(m_Random), Expect.Dropped, "top level not an object", shape);
            }
            case 12:
                // The answer before the suffix is complete and valid, so this catches a reader
                // that stops at the closing brace. Comments count as trailing text too.
                return new FuzzCase(Write(answer) + Pick([",", "x", "}", "]", " {}", "//c", "/*c*/", "\u0000", "["]), Expect.Dropped, "trailing text", shape);
            case 13:
                return PoisonedRecord(answer, shape);
            case 14:
                // A few edits may leave the text valid, for instance when they only touch an
                // unread key, so the outcome is left open.
                return new FuzzCase(Scramble(Write(answer)), Expect.Either, "scrambled", shape);
            case 15:
                return new FuzzCase(RandomValue(0).Write(m_Random), Expect.Either, "random JSON", shape);
            default:
            {
                // The message type and the key names are right and only the values are random.
                // They may fit by chance, so again either outcome is allowed.
                var random = new Json.Obj().With("msgType", Json.Number(shape.MsgType));
                foreach (PayloadKey key in shape.Keys)
                    random.With(key.Name, RandomValue(1));
                return Case(random, Expect.Either, "random payload", shape);
            }
        }
    }

    /// <summary>The answer with its msgType and every payload key, plus unread keys now and then, in a random order.</summary>
    public Json.Obj ValidAnswer(AnswerShape shape)
    {
        var members = new List<KeyValuePair<string, Json>> { KeyValuePair.Create("msgType", Json.Number(shape.MsgType)) };
        foreach (PayloadKey key in shape.Keys)
            members.Add(KeyValuePair.Create(key.Name, ValidValue(key)));
        // Next(-2, 3) gives -2 to 2 and the loop runs only for 1 and 2, so three answers in five
        // get no extra key.
        for (int i = m_Random.Next(-2, 3); i > 0; i--)
            members.Add(KeyValuePair.Create(TextMarker + i.ToString(CultureInfo.InvariantCulture), RandomValue(2)));
        // Sorting by a random number drawn once per member shuffles them, so msgType may come
        // after the payload it describes.
        return new Json.Obj(members.OrderBy(_ => m_Random.Next()).ToList());
    }

    private FuzzCase Case(Json.Obj answer, Expect expect, string mutation, AnswerShape shape) =>
        new(Write(answer), expect, mutation, shape);

    /// <summary>
    /// Hands the writer the same random source, so any choice it makes stays repeatable too.
    /// </summary>
    private string Write(Json value) => value.Write(m_Random);

    private FuzzCase WrongKind(Json.Obj answer, AnswerShape shape)
    {
        // Without payload keys there is no value to spoil, so the case becomes a duplicate key.
        // EscapedLoneSurrogate and PoisonedRecord fall back to this method in the same way, so a
        // case's label can differ from the branch that asked for it.
        if (shape.Keys.Length == 0)
            return Duplicated(answer, shape);
        PayloadKey key = Pick(shape.Keys);
        Replace(answer, key.Name, WrongValue(key.Kind));
        // A lenient key does not cost the answer its callback: the bridge must still deliver. For
        // any other key the whole answer is dropped.
        return Case(answer, key.Lenient ? Expect.Delivered : Expect.Dropped, $"\"{key.Name}\" of the wrong kind", shape);
    }

    private FuzzCase MissingKey(Json.Obj answer, AnswerShape shape)
    {
        if (shape.Keys.Length == 0)
        {
            // With no payload key to leave out, msgType itself goes, and no reader can do without
            // that.
            answer.Members.RemoveAt(answer.IndexOf("msgType"));
            return Case(answer, Expect.Dropped, "no msgType", shape);
        }
        PayloadKey key = Pick(shape.Keys);
        answer.Members.RemoveAt(answer.IndexOf(key.Name));
        return Case(answer, key.Lenient ? Expect.Delivered : Expect.Dropped, $"\"{key.Name}\" missing", shape);
    }

    private FuzzCase Duplicated(Json.Obj answer, AnswerShape shape)
    {
        // One time in three the duplicate goes into a nested object, if there is one. That object
        // is part of the answer, so changing it changes the text written below.
        Json.Obj target = m_Random.Next(3) == 0 && NestedObject(answer) is { } nested ? nested : answer;
        // An empty nested object has no key to repeat, so it first gets one.
        if (target.Members.Count == 0)
            target.With(TextMarker + "k", Json.Number(1));
        KeyValuePair<string, Json> twin = Pick(target.Members.ToArray());
        // The twin may land before or after the first member. Both orders must be refused, so
        // neither a first-wins nor a last-wins reader passes.
        target.Members.Insert(m_Random.Next(target.Members.Count + 1), KeyValuePair.Create(twin.Key, (Json)Json.Number(2)));
        return Case(answer, Expect.Dropped, $"duplicate key \"{twin.Key}\"", shape);
    }

    private FuzzCase EscapedLoneSurrogate(Json.Obj answer, AnswerShape shape)
    {
        PayloadKey[] texts = shape.Keys.Where(k => k.Kind == PayloadKind.Text).ToArray();
        if (texts.Length == 0)
            return WrongKind(answer, shape);
        PayloadKey key = Pick(texts);
        // Covers a high half alone, a low half alone, a high half followed by an ordinary letter,
        // and the two halves in the wrong order.
        string escape = Pick(["\\ud800", "\\udbff", "\\udc00", "\\ud800\\u0041", "\\udc00\\ud800"]);
        // Added as a literal, so the escape stands in the answer exactly as spelled here. The
        // fault then shows only once the reader decodes the text.
        Replace(answer, key.Name, new Json.Literal($"\"{TextMarker}{escape}{TextMarker}\""));
        return Case(answer, Expect.Dropped, $"escaped lone surrogate in \"{key.Name}\"", shape);
    }

    private FuzzCase PoisonedRecord(Json.Obj answer, AnswerShape shape)
    {
        PayloadKey[] records = shape.Keys.Where(k => k.Kind is PayloadKind.Record or PayloadKind.RecordList).ToArray();
        if (records.Length == 0)
            return WrongKind(answer, shape);
        PayloadKey key = Pick(records);
        (Json.Obj record, string field) = PoisonedObject(key.RecordType!);
        // In a list the bad record comes last, after none to three valid ones, so a reader that
        // has already accepted some records must still drop the whole answer.
        Replace(answer, key.Name, key.Kind == PayloadKind.Record ? record : new Json.Arr([.. RecordList(key.RecordType!, 1), record]));
        return Case(answer, Expect.Dropped, $"field \"{field}\" of \"{key.Name}\" of the wrong kind", shape);
    }

    /// <summary>
    /// Longs are the two extremes one time in three. Otherwise they start at 737,373,000,000, far
    /// above the int range, so reading them as an int fails. The last arm writes the reward pairs
    /// to text and puts that text into a string, so the bridge has to parse twice.
    /// </summary>
    private Json ValidValue(PayloadKey key) => key.Kind switch
    {
        PayloadKind.Text => new Json.Str(Text()),
        PayloadKind.Int => Json.Number(MarkedInt()),
        PayloadKind.Long => Json.Number(m_Random.Next(3) == 0 ? Pick([long.MaxValue, long.MinValue]) : 737373_000_000L + m_Random.Next()),
        PayloadKind.Bool => m_Random.Next(2) == 0 ? Json.True : Json.False,
        PayloadKind.Record => Record(key.RecordType!, 0),
        PayloadKind.RecordList => new Json.Arr(RecordList(key.RecordType!, 0)),
        _ => new Json.Str(Pairs().Write(m_Random)),
    };

    /// <summary>
    /// Each list holds other JSON kinds plus near misses. For an int, 2.0 and 1e2 are refused
    /// though they are whole, and 2147483648 and -2147483649 lie one step outside the range. For
    /// the last arm a real array is wrong, because the pairs must come as text. Its other entries
    /// hold bad JSON, such as a missing bracket or a trailing x.
    /// </summary>
    private Json WrongValue(PayloadKind kind) => kind switch
    {
        PayloadKind.Text => Pick<Json>([Json.Number(MarkedInt()), Json.True, Json.Null, new Json.Obj(), new Json.Arr([])]),
        PayloadKind.Int => Pick<Json>(
        [
            new Json.Str(NumberMarker), Json.Null, new Json.Literal("1.5"), new Json.Literal("2.0"), new Json.Literal("1e2"),
            new Json.Literal("2147483648"), new Json.Literal("-2147483649"), new Json.Literal(HugeNumber()), Json.True, new Json.Obj(),
        ]),
        PayloadKind.Long => Pick<Json>(
        [
            new Json.Str(NumberMarker), Json.Null, new Json.Literal("1.5"), new Json.Literal("1E3"), new Json.Literal("9223372036854775808"),
            new Json.Literal("-9223372036854775809"), new Json.Literal(HugeNumber()), Json.False, new Json.Arr([]),
        ]),
        PayloadKind.Bool => Pick<Json>([new Json.Str("true"), Json.Number(1), Json.Number(0), Json.Null, new Json.Obj(), new Json.Arr([Json.True])]),
        PayloadKind.Record => Pick<Json>([new Json.Arr([]), new Json.Str(Text()), Json.Number(MarkedInt()), Json.Null, Json.True]),
        PayloadKind.RecordList => Pick<Json>(
        [
            new Json.Obj(), new Json.Str(Text()), Json.Number(MarkedInt()), Json.Null, new Json.Arr([Json.Number(MarkedInt())]),
            new Json.Arr([Json.Null]), new Json.Arr([new Json.Arr([])]), new Json.Arr([new Json.Str(Text())]),
        ]),
        _ => Pick<Json>(
        [
            Json.Number(MarkedInt()), Json.Null, Pairs(), new Json.Str("{\"" + TextMarker + "\":1}"), new Json.Str(TextMarker),
            new Json.Str("[[1,2]]"), new Json.Str("[\"" + TextMarker + "\"]"), new Json.Str("[[\"1\",\"2\"]"),
            new Json.Str("[[\"1\",\"2\"],[\"1\",\"2\"]] x"), new Json.Str("[[\"1\",{}]]"),
        ]),
    };

    /// <summary>The redeem rewards: an array of entries, each null or an array of texts and nulls.</summary>
    private Json.Arr Pairs()
    {
        var entries = new List<Json>();
        // Gives 0 to 4 entries, so an empty list counts as valid.
        for (int i = m_Random.Next(5); i > 0; i--)
        {
            if (m_Random.Next(6) == 0)
            {
                entries.Add(Json.Null);
                continue;
            }
            var entry = new List<Json>();
            // An entry gets 0 to 3 items, and the items may be null, not numeric, or too big for
            // an int. Such entries are still part of a valid answer, so the bridge must deliver in
            // spite of them.
            for (int j = m_Random.Next(4); j > 0; j--)
                entry.Add(m_Random.Next(6) == 0 ? Json.Null : new Json.Str(Pick([NumberMarker, "1", "0", "-3", "x", " 2 ", "99999999999", Text()])));
            entries.Add(new Json.Arr(entry));
        }
        return new Json.Arr(entries);
    }

    private List<Json> RecordList(Type type, int depth)
    {
        var list = new List<Json>();
        // Beyond depth 3 the list is empty. This ends the recursion for a record type that holds a
        // list of its own type, since the depth grows on each way down.
        for (int i = depth > 3 ? 0 : m_Random.Next(4); i > 0; i--)
            list.Add(Record(type, depth + 1));
        return list;
    }

    /// <summary>An object of the record's public fields, some left out, with unread keys now and then.</summary>
    private Json.Obj Record(Type type, int depth)
    {
        var record = new Json.Obj();
        foreach (FieldInfo field in Fields(type))
        {
            // Leaves out about one field in six. A record with missing fields is still valid,
            // unlike an answer with a missing key.
            if (m_Random.Next(6) != 0)
                record.With(field.Name, FieldValue(field.FieldType, depth));
        }
        if (m_Random.Next(4) == 0)
            record.With(TextMarker + "extra", RandomValue(3));
        return record;
    }

    private Json FieldValue(Type type, int depth)
    {
        // The type checks run from special to general: string, dictionary and list are classes
        // too, so they must be handled before IsClass. Ints and longs are never null here, because
        // null is a wrong value for them.
        if (type == typeof(string))
            return m_Random.Next(6) == 0 ? Json.Null : new Json.Str(Text());
        if (type == typeof(int))
            return Json.Number(MarkedInt());
        if (type == typeof(long))
            return Json.Number(737373_000_000L + m_Random.Next());
        if (m_Random.Next(8) == 0)
            return Json.Null;
        if (type == typeof(Dictionary<string, string>))
        {
            var map = new Json.Obj();
            for (int i = m_Random.Next(4); i > 0; i--)
                map.With(TextMarker + i.ToString(CultureInfo.InvariantCulture), new Json.Str(Text()));
            return map;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new Json.Arr(RecordList(type.GetGenericArguments()[0], depth + 1));
        if (type.IsClass)
            return Record(type, depth + 1);
        // A new field type in an answer record, such as bool, stops here until it gets a
        // generator. WrongField needs a matching branch as well, because it treats what it does
        // not recognise as a nested record.
        throw new NotSupportedException($"no generator for answer fields of type {type.Name}");
    }

    /// <summary>A whole record whose one field holds a value its type refuses.</summary>
    private (Json.Obj Record, string Field) PoisonedObject(Type type)
    {
        var record = new Json.Obj();
        FieldInfo[] fields = Fields(type);
        FieldInfo poisoned = Pick(fields);
        // Writes every field and skips none, unlike Record, so the poisoned one is sure to be in
        // the text.
        foreach (FieldInfo field in fields)
            record.With(field.Name, field == poisoned ? WrongField(field.FieldType) : FieldValue(field.FieldType, 2));
        return (record, poisoned.Name);
    }

    /// <summary>
    /// Null is left out of the choices for texts, maps, lists and nested records, where it is valid
    /// by itself. A null inside a map or a list is wrong and is offered. The dictionary check has
    /// to precede IsGenericType, which is true for dictionaries as well.
    /// </summary>
    private Json WrongField(Type type)
    {
        if (type == typeof(string))
            return Pick<Json>([Json.Number(MarkedInt()), Json.True, new Json.Obj(), new Json.Arr([])]);
        if (type == typeof(int))
            return Pick<Json>([new Json.Str(NumberMarker), Json.Null, new Json.Literal("1.5"), new Json.Literal("2147483648"), new Json.Literal("1e2"), Json.True]);
        if (type == typeof(long))
            return Pick<Json>([new Json.Str(NumberMarker), Json.Null, new Json.Literal("0.5"), new Json.Literal("9223372036854775808")]);
        if (type == typeof(Dictionary<string, string>))
            return Pick<Json>([new Json.Arr([]), Json.Number(MarkedInt()), new Json.Obj().With(TextMarker, Json.Number(MarkedInt())), new Json.Obj().With("a", Json.Null)]);
        if (type.IsGenericType)
            return Pick<Json>([new Json.Obj(), Json.Number(MarkedInt()), new Json.Str(Text()), new Json.Arr([Json.Number(MarkedInt())]), new Json.Arr([Json.Null])]);
        return Pick<Json>([new Json.Arr([]), Json.Number(MarkedInt()), new Json.Str(Text())]);
    }

    /// <summary>
    /// Returns the first object found in member order, either a value itself or the first item of
    /// an array. It is the live object and not a copy, which Duplicated relies on. Null means there
    /// is none at this level.
    /// </summary>
    private Json.Obj? NestedObject(Json.Obj answer)
    {
        foreach (KeyValuePair<string, Json> member in answer.Members)
        {
            if (member.Value is Json.Obj obj)
                return obj;
            if (member.Value is Json.Arr { Items: [Json.Obj first, ..] })
                return first;
        }
        return null;
    }

    private Json RandomValue(int depth)
    {
        // Beyond depth 4 only kinds 0 to 5 can come up, and those hold no children, so the nesting
        // ends. Callers that start at 2 or 3 get shallower values.
        int kind = m_Random.Next(depth > 4 ? 6 : 8);
        switch (kind)
        {
            case 0: return Json.Null;
            case 1: return m_Random.Next(2) == 0 ? Json.True : Json.False;
            case 2: return Json.Number(MarkedInt());
            case 3: return new Json.Literal(Pick([HugeNumber(), "-0", "0.0" + NumberMarker, "1e-" + NumberMarker, "-1.5E+3"]));
            case 4:
            case 5: return new Json.Str(Text());
            case 6:
            {
                var items = new List<Json>();
                for (int i = m_Random.Next(4); i > 0; i--)
                    items.Add(RandomValue(depth + 1));
                return new Json.Arr(items);
            }
            default:
            {
                var obj = new Json.Obj();
                // The name msgType is possible only in the round where i is 1, so it occurs at
                // most once per object, and the other names differ by their number. Random objects
                // thus hold no duplicate keys.
                for (int i = m_Random.Next(4); i > 0; i--)
                    obj.With(i == 1 && m_Random.Next(4) == 0 ? "msgType" : TextMarker + i.ToString(CultureInfo.InvariantCulture), RandomValue(depth + 1));
                return obj;
            }
        }
    }

    /// <summary>
    /// Alternates arrays and objects around one number: depth 3 gives [{"QZX":[737373]}]. It is
    /// built with loops, so thousands of levels need no recursion here.
    /// </summary>
    private static Json Nested(int depth)
    {
        var text = new StringBuilder(depth * 2 + 8);
        for (int i = 0; i < depth; i++)
            text.Append(i % 2 == 0 ? '[' : '{').Append(i % 2 == 0 ? "" : "\"" + TextMarker + "\":");
        text.Append(NumberMarker);
        // Closes in reverse order, using the same even and odd rule as the opening loop.
        for (int i = depth - 1; i >= 0; i--)
            text.Append(i % 2 == 0 ? ']' : '}');
        return new Json.Literal(text.ToString());
    }

    /// <summary>A few characters changed, dropped, doubled or swapped.</summary>
    private string Scramble(string text)
    {
        var chars = new StringBuilder(text);
        // Makes one to three edits. The length check is needed because removals can empty a very
        // short text, which would leave no position to change.
        for (int edits = m_Random.Next(1, 4); edits > 0 && chars.Length > 0; edits--)
        {
            int at = m_Random.Next(chars.Length);
            switch (m_Random.Next(4))
            {
                case 0: chars[at] = Pick(['"', '{', '}', '[', ']', ',', ':', '\\', '0', 'e', '.', '-', ' ', '\u0000', '\ud83d']); break;
                case 1: chars.Remove(at, 1); break;
                case 2: chars.Insert(at, chars[at]); break;
                default:
                    // May be the same position as at, in which case the swap changes nothing.
                    int other = m_Random.Next(chars.Length);
                    (chars[at], chars[other]) = (chars[other], chars[at]);
                    break;
            }
        }
        return chars.ToString();
    }

    private string Text()
    {
        // About one text in 200 is 20,003 characters long, to try long values without slowing
        // every case.
        if (m_Random.Next(200) == 0)
            return TextMarker + new string('x', 20_000);
        // Pieces go before or after, never inside: inside they could split the marker or a surrogate pair.
        var text = new StringBuilder(TextMarker);
        for (int i = m_Random.Next(6); i > 0; i--)
        {
            if (m_Random.Next(2) == 0)
                text.Insert(0, Pick(s_Pieces));
            else
                text.Append(Pick(s_Pieces));
        }
        return text.ToString();
    }

    /// <summary>
    /// One in eight is 0 or an end of the int range. The rest run from 737373000 to 737373999 with
    /// either sign, so they carry the number marker and fit an int.
    /// </summary>
    private int MarkedInt() => m_Random.Next(8) == 0 ? Pick([0, int.MaxValue, int.MinValue]) : (m_Random.Next(2) == 0 ? 1 : -1) * (737373_000 + m_Random.Next(1000));

    /// <summary>
    /// Values that common numeric types cannot hold: 1e400 is above the double range, -1e-400 is
    /// too small for it, and 18446744073709551616 is one more than the largest ulong.
    /// </summary>
    private string HugeNumber() => Pick(
    [
        "1" + NumberMarker + new string('0', 400), "-" + NumberMarker + new string('9', 30), "1e400", "-1e-400", NumberMarker + ".5e308",
        "18446744073709551616", "0." + new string('0', 300) + "1",
    ]);

    /// <summary>
    /// Swaps the value and keeps the member's place. The key must be in the answer, which holds
    /// because callers pass msgType or a key of the shape it was built from.
    /// </summary>
    private static void Replace(Json.Obj answer, string key, Json value)
    {
        int index = answer.IndexOf(key);
        answer.Members[index] = KeyValuePair.Create(key, value);
    }

    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token keeps it fixed. Otherwise
    /// the same seed could give different records.
    /// </summary>
    private static FieldInfo[] Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// Needs at least one item. The caller's whole list is built before the pick, so a candidate
    /// such as Json.Number(MarkedInt()) uses up random draws even when it is not chosen.
    /// </summary>
    private T Pick<T>(T[] items) => items[m_Random.Next(items.Length)];
}
