/*
 * Damages the preferences file between two simulated runs and compares what the store then reads
 * with a model kept by the test. ResetForTests plays the restart: it must come between changing
 * the file and reading, so that the next access loads from disk. In the seeded test Damage chooses
 * the harm, Parse decides independently whether the bytes still read, and ReadAll collects what
 * the store makes of them. The other tests pin down single rules about the backup and about text
 * that cannot be stored.
 */
using System.Text;
using System.Text.Json;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Platform;
using Brambleway.Engine.Storage;

namespace Brambleway.Engine.Tests.Reliability;

/// <summary>
/// Preferences files damaged in seeded ways (emptied, cut short, bytes flipped, replaced by other JSON)
/// between two runs: the damage is reported and the last good state is used, a file that still reads as
/// an object of texts is taken as it is, nothing is lost silently, and the next change is kept.
/// </summary>
public sealed class PreferencesFuzzTests : HostTest
{
    private const int Damages = 400;

    /// <summary>
    /// Texts that need escaping in JSON, take several bytes in UTF-8, are empty or blank, or look
    /// like JSON themselves.
    /// </summary>
    private static readonly string[] s_Texts = ["zh", "1.0.0", "引号\"", "line\nbreak", "\\", "😀", "", " ", "{}", "\u0001", "a,b:c"];

    /// <summary>
    /// The random rounds write k0 to k3, and "after" is the change made once the damage has been
    /// read. A key missing from this list would be invisible to ReadAll.
    /// </summary>
    private static readonly string[] s_Keys = ["k0", "k1", "k2", "k3", "after"];

    /// <summary>
    /// xUnit creates an instance of the class for each test, so tests do not see each other's
    /// files.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("prefs-fuzz-").FullName;

    /// <summary>
    /// The path has to be set before the first use of Preferences, or the store would work outside
    /// the temporary folder.
    /// </summary>
    public PreferencesFuzzTests() => Device.Info = Device.Info with { PersistentDataPath = m_Folder };

    public override void Dispose()
    {
        Directory.Delete(m_Folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void A_damaged_file_is_reported_and_the_last_good_state_is_used_then_the_next_change_is_kept()
    {
        var random = new Random(31);
        var failures = new List<string>();
        for (int i = 0; i < Damages; i++)
        {
            // The backup and the kept damaged copy go too; a backup left from the last round could
            // otherwise be restored in this one.
            foreach (string file in Directory.GetFiles(m_Folder))
                File.Delete(file);
            Preferences.ResetForTests();
            // Several changes, so that the backup holds the state before the last one.
            Dictionary<string, string> before = [];
            Dictionary<string, string> state = [];
            for (int change = random.Next(1, 6); change > 0; change--)
            {
                // A copy taken before each change, so it ends one change behind state, just as the
                // backup does. After a single change it is empty.
                before = new(state);
                string key = "k" + random.Next(4);
                string value = s_Texts[random.Next(s_Texts.Length)] + random.Next(100);
                Preferences.SetString(key, value);
                state[key] = value;
            }
            byte[] good = File.ReadAllBytes(Preferences.FilePath);
            (byte[] damaged, string how) = Damage(good, random);
            File.WriteAllBytes(Preferences.FilePath, damaged);
            // In about one round in eight the backup is overwritten with the first half of the
            // damaged bytes, leaving no good state to fall back on, so an empty store is expected
            // if the main file does not read either.
            bool backupToo = random.Next(8) == 0;
            if (backupToo)
                File.WriteAllBytes(Path.Combine(m_Folder, Preferences.BackupFileName), damaged[..(damaged.Length / 2)]);

            // The reset makes ReadAll load the damaged file, and clearing the log leaves only the
            // messages of that load.
            Preferences.ResetForTests();
            Captured.Clear();
            Dictionary<string, string> read = ReadAll();
            IReadOnlyList<string> errors = Captured.Messages(LogType.Error);
            Dictionary<string, string>? parsed = Parse(damaged);
            // The store has no listing: only the keys ever written are compared (a flip may rename one).
            Dictionary<string, string> expected = (parsed ?? (backupToo ? [] : before)).Where(p => s_Keys.Contains(p.Key)).ToDictionary();
            // Checks in turn the values, then that an unreadable file gives one error line, then
            // that its bytes were set aside unchanged. Bytes that still parse are expected as they
            // are, even where a flip altered a value.
            if (!Same(read, expected))
                failures.Add($"#{i} ({how}{(backupToo ? ", backup too" : "")}): read {Show(read)}, expected {Show(expected)}");
            else if ((parsed is null) != (errors.Count == 1))
                failures.Add($"#{i} ({how}): {errors.Count} error lines for a file that {(parsed is null ? "does not" : "does")} read: {string.Join(" | ", errors)}");
            else if (parsed is null && !File.ReadAllBytes(Path.Combine(m_Folder, Preferences.DamagedFileName)).AsSpan().SequenceEqual(damaged))
                failures.Add($"#{i} ({how}): the damaged file was not kept");

            // Saving after a bad load must leave a file that reads without errors and holds both
            // the recovered values and the new one.
            Preferences.SetString("after", "kept");
            expected["after"] = "kept";
            Preferences.ResetForTests();
            Captured.Clear();
            if (!Same(ReadAll(), expected) || Captured.Messages(LogType.Error).Count > 0)
                failures.Add($"#{i} ({how}): the change after the damage was not kept: {Show(ReadAll())}");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Damages} damaged files mishandled:\n{string.Join("\n", failures.Take(15))}");
    }

    [Fact]
    public void A_missing_file_beside_its_backup_is_restored_from_the_backup_with_a_warning()
    {
        Preferences.SetString("Brambleway_LanguageKey", "zh");
        Preferences.SetString("extract_version", "1.0.0");
        // After two changes the backup holds only the first, so the language comes back and the
        // version does not.
        File.Delete(Preferences.FilePath);
        Preferences.ResetForTests();

        Assert.Equal("zh", Preferences.GetString("Brambleway_LanguageKey"));
        Assert.False(Preferences.HasKey("extract_version"));
        Assert.StartsWith("preferences: ", Assert.Single(Captured.Messages(LogType.Warning)));
    }

    [Fact]
    public void The_backup_is_never_replaced_by_a_damaged_file()
    {
        Preferences.SetString("a", "1");
        Preferences.SetString("b", "2");
        File.WriteAllText(Preferences.FilePath, "{\"a\":");
        Preferences.ResetForTests();
        // This change starts from the restored state {a} and writes {a, c}. Were the broken file
        // copied over the backup on the way, the next load would find no good copy and "a" would
        // be lost as well.
        Preferences.SetString("c", "3");
        File.WriteAllText(Preferences.FilePath, "");
        Preferences.ResetForTests();

        // The backup still holds the state before "b": the damaged file in between was not kept as a good copy.
        Assert.Equal((true, false, false), (Preferences.HasKey("a"), Preferences.HasKey("b"), Preferences.HasKey("c")));
        // One error for each of the two loads that met a damaged file; the log is not cleared in
        // between.
        Assert.Equal(2, Captured.Messages(LogType.Error).Count);
    }

    [Fact]
    public void A_text_that_the_file_cannot_hold_is_refused_not_changed()
    {
        // Built here: attribute data would be repaired on its way to the test.
        string lone = "a" + '\ud800' + "b";
        Preferences.SetString("k", "before");

        // A surrogate without its partner has no UTF-8 form, so a written copy could not read back
        // the same. It is refused both as a value and as a key.
        Assert.Throws<ArgumentException>(() => Preferences.SetString("k", lone));
        Assert.Throws<ArgumentException>(() => Preferences.SetString(lone, "v"));

        // Reading from the file again shows that the refused calls left the stored value alone. A
        // complete surrogate pair, by contrast, must pass.
        Preferences.ResetForTests();
        Assert.Equal("before", Preferences.GetString("k"));
        Preferences.SetString("pair", "😀");
        Assert.Equal("😀", Preferences.GetString("pair"));
    }

    /// <summary>
    /// Asks HasKey first, so a missing key stays out of the result instead of appearing with a
    /// default text.
    /// </summary>
    private static Dictionary<string, string> ReadAll()
    {
        var values = new Dictionary<string, string>();
        foreach (string key in s_Keys)
        {
            if (Preferences.HasKey(key))
                values[key] = Preferences.GetString(key);
        }
        return values;
    }

    /// <summary>What an independent reader makes of the bytes: an object of texts, or null.</summary>
    private static Dictionary<string, string>? Parse(byte[] bytes)
    {
        // The JSON text null gives a null result without an exception, so it counts as unreadable
        // just like empty or malformed input.
        try
        {
            return bytes.Length == 0 ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Picks one of seven kinds of damage with equal chance and names it for the failure message.
    /// It changes a clone, so the caller's bytes stay good.
    /// </summary>
    private static (byte[] Bytes, string How) Damage(byte[] good, Random random)
    {
        byte[] bytes = (byte[])good.Clone();
        switch (random.Next(7))
        {
            case 0: return ([], "emptied");
            case 1:
            {
                // The upper bound is exclusive, so at least one byte is lost; a length of 0 is
                // possible.
                int length = random.Next(good.Length);
                return (good[..length], $"cut to {length} bytes");
            }
            case 2:
            {
                // The mask is never 0, so each flip changes its byte, though two flips on the same
                // byte may cancel out. The result can still be valid JSON, which is why Parse
                // judges it and not the kind of damage.
                for (int flips = random.Next(1, 4); flips > 0; flips--)
                    bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                return (bytes, "bytes flipped");
            }
            case 3:
            {
                int from = random.Next(bytes.Length);
                // Clears up to 63 bytes but stops at the end: from 45 in a file of 50 bytes, at
                // most 5 are cleared.
                Array.Clear(bytes, from, Math.Min(bytes.Length - from, random.Next(1, 64)));
                return (bytes, "zeroed from " + from);
            }
            case 4:
            {
                // Mostly valid JSON of the wrong shape, plus a trailing comma and an empty object
                // that reads without complaint. The bound of Next must match the number of texts.
                string other = new[] { "null", "[]", "{\"k0\":1}", "{\"k0\":null}", "\"text\"", "{\"k0\":\"a\",}", "{}" }[random.Next(7)];
                return (Encoding.UTF8.GetBytes(other), "replaced by " + other);
            }
            case 5: return ([0xEF, 0xBB, 0xBF, .. good], "byte order mark added");
            default:
            {
                var garbage = new byte[random.Next(1, 200)];
                random.NextBytes(garbage);
                return (garbage, "random bytes");
            }
        }
    }

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough to prove that b has nothing extra.
    /// </summary>
    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out string? value) && value == pair.Value);

    /// <summary>
    /// Sorted and escaped, so that two dictionaries can be compared by eye and control characters
    /// show up in the message.
    /// </summary>
    private static string Show(Dictionary<string, string> values) =>
        "{" + string.Join(", ", values.OrderBy(p => p.Key).Select(p => $"{p.Key}={JsonSerializer.Serialize(p.Value)}")) + "}";
}
