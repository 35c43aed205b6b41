/*
 * Exercises StoredSettings by opening a folder, setting values and opening it again. No test calls
 * a save or close, so a second Open on the same folder stands for the next start and shows what
 * really reached the disk. The damage tests write bytes straight to SettingsPath, then compare the
 * entries kept, the log lines and the files set aside. Each test and each theory row gets its own
 * instance with an empty folder and log, while each Open within a test writes to the same sink, so
 * the order of checks on the log matters.
 */
using System.Text;
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    /// <summary>
    /// The sink is attached before any test body runs, so lines logged while opening are caught
    /// too.
    /// </summary>
    public StoredSettingsTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(StoredSettings.FileName);

    /// <summary>
    /// A bare file name, not a path, because it is compared with the names listed by the folder.
    /// </summary>
    private const string LastGood = StoredSettings.FileName + StoredSettings.LastGoodSuffix;

    private StoredSettings Open() => StoredSettings.Open(_dir.Path, _log);

    /// <summary>
    /// Each use queries the sink again, so the same property gives more lines later in a test than
    /// it did earlier.
    /// </summary>
    private IEnumerable<string> Errors => _lines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line);

    [Fact]
    public void Values_set_in_one_run_are_read_by_the_next_and_no_temporary_file_stays()
    {
        var first = Open();
        Assert.False(first.HasKey("Points"));
        Assert.Equal(7, first.GetInt("Points", 7));
        first.SetInt("Points", 120);
        first.SetInt("voice", 1);
        first.SetString("StoreObject", "AhQAAAAJAAA=");
        // Sets the key a second time; the next run must see 95 and not the earlier 120.
        first.SetInt("Points", 95);

        var second = Open();
        Assert.True(second.HasKey("Points"));
        Assert.Equal(95, second.GetInt("Points"));
        Assert.Equal(1, second.GetInt("voice"));
        Assert.Equal("AhQAAAAJAAA=", second.GetString("StoreObject"));
        Assert.False(second.HasKey("ReviewCounter"));
        // The start that found the file sound keeps it as the last good copy.
        Assert.Equal(new[] { StoredSettings.FileName, LastGood }, _dir.Names());
        Assert.Equal(File.ReadAllBytes(SettingsPath), File.ReadAllBytes(_dir.File(LastGood)));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// The first text serves as both the row's name and the settings key. Several values are easy
    /// to lose in JSON: a float of 2 could come back as an integer, the text "42" as a number, and
    /// JSON has no number literal for NaN or the infinities.
    /// </summary>
    public static TheoryData<string, StoredValue> KeptValues => new()
    {
        { "int min", StoredValue.OfInt(int.MinValue) },
        { "int max", StoredValue.OfInt(int.MaxValue) },
        { "whole float", StoredValue.OfFloat(2f) },
        { "tenth", StoredValue.OfFloat(0.1f) },
        { "negative zero", StoredValue.OfFloat(-0f) },
        { "tiniest float", StoredValue.OfFloat(float.Epsilon) },
        { "largest float", StoredValue.OfFloat(float.MaxValue) },
        { "not a number", StoredValue.OfFloat(float.NaN) },
        { "infinity", StoredValue.OfFloat(float.PositiveInfinity) },
        { "minus infinity", StoredValue.OfFloat(float.NegativeInfinity) },
        { "empty text", StoredValue.OfText("") },
        { "digits as text", StoredValue.OfText("42") },
        { "base64", StoredValue.OfText("AhQAAAAJAAA+/w==") },
        { "quotes and escapes", StoredValue.OfText("say \"hi\"\\ \n\t\u0001 </script>") },
        { "letters beyond ascii", StoredValue.OfText("Ärger 漢字 🙂 مرحبا") },
    };

    [Theory]
    [MemberData(nameof(KeptValues))]
    public void A_value_comes_back_after_a_reopen_with_its_kind(string key, StoredValue value)
    {
        var first = Open();
        // The key first holds a text, so the real value has to replace the old kind as well as the
        // old content.
        first.SetString(key, "an earlier text under the same key");
        Set(first, key, value);

        var reopened = Open();
        var back = Get(reopened, key, value.Kind);
        Assert.Equal(value, back);
        // Ordinary float comparison takes -0 and 0 as equal; their bits differ, 0x80000000 against
        // 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(back.Float)); // keeps -0
        // Has to come before the reads below, which log an error on purpose.
        Assert.Empty(Errors);
        // Read as another kind, the key gives that kind's default, with one error line for the key.
        foreach (var other in Enum.GetValues<StoredKind>().Where(k => k != value.Kind))
            Assert.Equal(Default(other), Get(reopened, key, other));
        // The key is read as more than one wrong kind, yet a single line may name it.
        Assert.Contains($"\"{key}\"", Assert.Single(Errors));
    }

    // Each damaged file below holds, where it is readable, "Points" 120 before the damage and "voice" 0 after it.
    private static byte[] AroundEntry(string entry) => Encoding.UTF8.GetBytes($"{{ \"Points\": {{ \"int\": 120 }}, {entry}, \"voice\": {{ \"int\": 0 }} }}");

    /// <summary>
    /// Takes raw bytes because sequences such as a lone 0xFF or 0xC3 cannot come out of encoding a
    /// string as UTF-8. The given entry is the second of three, which is why the expected messages
    /// speak of entry 2.
    /// </summary>
    private static byte[] AroundEntry(byte[] entry) =>
        [.. "{ \"Points\": { \"int\": 120 }, "u8, .. entry, .. ", \"voice\": { \"int\": 0 } }"u8];

    /// <summary>
    /// Each row holds a label, the file's bytes, the keys that must survive, parted by blanks, and
    /// a piece of the expected log line. For a repeated key the first value wins: "Points" stays
    /// 120 although 0 follows. An entry cut off before its closing brace is dropped even if its
    /// number could be read. In the row with byte 0xA2 the key has lost its closing quote, so the
    /// string runs on to the quote before "int", and reading must still find "voice". The deeply
    /// nested row has balanced brackets and fails by depth alone.
    /// </summary>
    public static TheoryData<string, byte[], string, string> DamagedFiles => new()
    {
        // One bad entry among good ones: only that entry is dropped.
        { "invalid UTF-8 byte in a text", AroundEntry([.. "\"bad\": { \"text\": \"a"u8, 0xFF, .. "b\" }"u8]), "Points voice", "key \"bad\": \"text\" is not valid text" },
        { "invalid UTF-8 byte in a key", AroundEntry([.. "\"b"u8, 0xC3, .. "\": { \"int\": 1 }"u8]), "Points voice", "entry 2: the key is not valid text" },
        { "lone surrogate in a text", AroundEntry("\"bad\": { \"text\": \"\\ud800\" }"), "Points voice", "key \"bad\": \"text\" is not valid text" },
        { "lone surrogate in a key", AroundEntry("\"\\udc00\": { \"int\": 1 }"), "Points voice", "entry 2: the key is not valid text" },
        { "bare number value", AroundEntry("\"bad\": 12"), "Points voice", "key \"bad\": the value is a number 12" },
        { "null value", AroundEntry("\"bad\": null"), "Points voice", "key \"bad\": the value is null" },
        { "integer written as text", AroundEntry("\"bad\": { \"int\": \"120\" }"), "Points voice", "not a 32-bit integer" },
        { "integer with a fraction", AroundEntry("\"bad\": { \"int\": 1.5 }"), "Points voice", "not a 32-bit integer" },
        { "integer too large", AroundEntry("\"bad\": { \"int\": 3000000000 }"), "Points voice", "not a 32-bit integer" },
        { "float as boolean", AroundEntry("\"bad\": { \"float\": true }"), "Points voice", "key \"bad\": \"float\" holds a boolean" },
        { "float as a word", AroundEntry("\"bad\": { \"float\": \"big\" }"), "Points voice", "not a number" },
        { "text as number", AroundEntry("\"bad\": { \"text\": 5 }"), "Points voice", "not a string" },
        { "unknown kind", AroundEntry("\"bad\": { \"bool\": true }"), "Points voice", "unknown kind \"bool\"" },
        { "no kind", AroundEntry("\"bad\": { }"), "Points voice", "names no kind" },
        { "two kinds", AroundEntry("\"bad\": { \"int\": 1, \"text\": \"1\" }"), "Points voice", "more than one kind" },
        { "key twice", AroundEntry("\"Points\": { \"int\": 0 }"), "Points voice", "key \"Points\" appears again" },
        // Damage that cuts the file short: what comes before it is kept.
        { "cut off inside a value", "{ \"Points\": { \"int\": 120 }, \"voice\": { \"int\": 0"u8.ToArray(), "Points", "not valid JSON" },
        { "cut off inside a key", "{ \"Points\": { \"int\": 120 }, \"vo"u8.ToArray(), "Points", "not valid JSON" },
        { "text after the end", "{ \"Points\": { \"int\": 120 }, \"voice\": { \"int\": 0 } } x"u8.ToArray(), "Points voice", "not valid JSON" },
        // Damage in the middle of the text: reading goes on at the next whole entry.
        { "comment", "{ \"Points\": { \"int\": 120 }, // hand edit\n \"voice\": { \"int\": 0 } }"u8.ToArray(), "Points voice", "not valid JSON" },
        { "comment on the first line", "// hand edit\n{ \"Points\": { \"int\": 120 }, \"voice\": { \"int\": 0 } }"u8.ToArray(), "Points voice", "not valid JSON at the start" },
        { "nesting past the reader's depth", AroundEntry("\"bad\": " + new string('[', 10_000) + new string(']', 10_000)), "Points voice", "entry 2 cannot be read" },
        { "a key's closing quote damaged", AroundEntry([.. "\"bad"u8, 0xA2, .. ": { \"int\": 1 }"u8]), "Points voice", "not valid JSON" },
        { "a value cut short", AroundEntry("\"bad\": { \"int\": "), "Points voice", "entry 2 cannot be read" },
        { "a comma lost", "{ \"Points\": { \"int\": 120 } \"voice\": { \"int\": 0 } }"u8.ToArray(), "Points voice", "no comma after entry 1" },
        { "a closing brace too early", "{ \"Points\": { \"int\": 120 } } \"voice\": { \"int\": 0 } }"u8.ToArray(), "Points voice", "text after the closing brace" },
        { "a trailing comma", "{ \"Points\": { \"int\": 120 }, \"voice\": { \"int\": 0 }, }"u8.ToArray(), "Points voice", "a comma before the closing brace" },
        // Values over the bounds.
        { "a text over the bound", AroundEntry($"\"bad\": {{ \"text\": \"{new string('a', StoredSettings.MaxTextLength + 1)}\" }}"), "Points voice", "more than the 65536" },
        { "a key over the bound", AroundEntry($"\"{new string('k', StoredSettings.MaxKeyLength + 1)}\": {{ \"int\": 1 }}"), "Points voice", "more than the 256" },
        // Nothing readable at all.
        { "empty file", Array.Empty<byte>(), "", "empty" },
        { "only blanks", "  \n\t "u8.ToArray(), "", "empty" },
        { "plain text", "Points=12\nvoice=1\n"u8.ToArray(), "", "not valid JSON" },
        { "binary bytes", new byte[] { 0x00, 0xFF, 0xFE, 0x7B, 0x10 }, "", "not valid JSON" },
        { "top level array", "[ { \"int\": 1 } ]"u8.ToArray(), "", "top level is an array" },
        { "top level null", "null"u8.ToArray(), "", "top level is null" },
    };

    /// <summary>
    /// The first Open has three duties here: keep the readable entries, set the old bytes aside and
    /// write a clean file. The second Open proves the clean file, and the third shows that later
    /// saves leave the set-aside file alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_readable_entry_logs_what_was_dropped_and_is_kept_aside_byte_for_byte(
        string why, byte[] content, string kept, string problem)
    {
        // The label only tells the rows apart in the test results.
        _ = why;
        File.WriteAllBytes(SettingsPath, content);

        var settings = Open();

        // Dropping empty parts turns "" into no keys at all, rather than one key with an empty
        // name.
        var keptKeys = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        AssertHolds(settings, keptKeys);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, StoredSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Nothing about a damaged file may be logged at a lower level, where it could be
        // overlooked.
        Assert.All(_lines.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Contains(_lines.Lines, l => l.Contains(SettingsPath) && l.Contains(problem));
        Assert.Contains(_lines.Lines, l => l.Contains(SettingsPath) && l.Contains(Path.GetFileName(aside)));

        // The file now holds what was kept: the next run reads it without a word and sets nothing more aside.
        int linesSoFar = _lines.Lines.Count;
        // Compares line counts instead of clearing the sink: an unchanged count means this start
        // had nothing to report.
        AssertHolds(Open(), keptKeys);
        Assert.Equal(linesSoFar, _lines.Lines.Count);

        // The run goes on storing, and the set-aside bytes stay as they were.
        settings.SetInt("ReviewCounter", 3);
        var reopened = Open();
        AssertHolds(reopened, [.. keptKeys, "ReviewCounter"]);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Still one file, so neither of the later starts took the rewritten settings for damaged.
        Assert.Single(Directory.GetFiles(_dir.Path, StoredSettings.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Checks absence as strictly as presence: a watched key that is not in the list must be
    /// missing, and "bad" must be missing in each case.
    /// </summary>
    private static void AssertHolds(StoredSettings settings, IReadOnlyCollection<string> keys)
    {
        Assert.False(settings.HasKey("bad"));
        Assert.Equal(keys.Contains("Points"), settings.HasKey("Points"));
        Assert.Equal(keys.Contains("voice"), settings.HasKey("voice"));
        Assert.Equal(keys.Contains("ReviewCounter"), settings.HasKey("ReviewCounter"));
        if (keys.Contains("Points")) Assert.Equal(120, settings.GetInt("Points"));
        // The stored value is 0, which GetInt also gives by default, so -1 is passed to tell a
        // stored zero from a missing entry.
        if (keys.Contains("voice")) Assert.Equal(0, settings.GetInt("voice", -1));
        if (keys.Contains("ReviewCounter")) Assert.Equal(3, settings.GetInt("ReviewCounter"));
    }

    [Fact]
    public void Each_dropped_entry_has_its_own_line()
    {
        // Three entries are bad for three different reasons, with a good one between them that
        // must survive.
        File.WriteAllBytes(SettingsPath, "{ \"a\": null, \"Points\": { \"int\": 120 }, \"b\": { \"int\": \"1\" }, \"c\": { \"bool\": true } }"u8.ToArray());

        var settings = Open();

        Assert.Equal(120, settings.GetInt("Points"));
        foreach (var key in new[] { "a", "b", "c" })
            Assert.Single(Errors, l => l.Contains($"key \"{key}\""));
    }

    [Fact]
    public void A_file_of_many_bad_entries_is_said_in_a_few_lines()
    {
        // A thousand null entries come before one good entry, so reading has to get through all of
        // them to reach "voice".
        File.WriteAllText(SettingsPath, "{" + string.Concat(Enumerable.Range(0, 1000).Select(i => $"\"k{i}\": null, ")) + "\"voice\": { \"int\": 0 } }");

        var settings = Open();

        Assert.Equal(0, settings.GetInt("voice", -1));
        // Twenty problems are named one by one and the other 980 are summed up in one line, which
        // leaves a little room for lines about the file as a whole.
        Assert.InRange(Errors.Count(), 2, 30);
        Assert.Contains(Errors, l => l.EndsWith("is damaged: 980 more problems", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        // The contents differ so that each set-aside file can be recognised by its bytes. The
        // starts follow each other quickly, so the names chosen must differ even then.
        var contents = new[] { "{ broken one"u8.ToArray(), "{ broken two"u8.ToArray(), "{ broken three"u8.ToArray() };
        foreach (var c in contents)
        {
            File.WriteAllBytes(SettingsPath, c);
            Open();
        }

        var kept = Directory.GetFiles(_dir.Path, StoredSettings.FileName + ".damaged-*").Select(File.ReadAllBytes);
        // Both sides are sorted because a directory listing promises no order.
        Assert.Equal(contents.Select(Encoding.UTF8.GetString).Order(), kept.Select(Encoding.UTF8.GetString).Order());
    }

    [Fact]
    public void A_value_of_another_kind_is_logged_once_and_kept_until_the_game_sets_that_key()
    {
        File.WriteAllBytes(SettingsPath, "{ \"Points\": { \"text\": \"120\" } }"u8.ToArray());
        var settings = Open();

        Assert.Equal(0, settings.GetInt("Points"));
        // The same read again on purpose: the check below allows one error line for both.
        Assert.Equal(0, settings.GetInt("Points"));
        var line = Assert.Single(Errors);
        Assert.Contains("\"Points\"", line);
        Assert.Contains("text", line);

        // Setting another key rewrites the file, and the mismatched text must be carried over; the
        // reopened settings still give "120" as text.
        settings.SetInt("voice", 1);
        Assert.Equal("120", Open().GetString("Points"));

        // Only now is the text replaced, by an integer under the same key.
        settings.SetInt("Points", 50);
        Assert.Equal(50, Open().GetInt("Points"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        // The mark encodes to the three bytes EF BB BF in front of the opening brace. They must
        // count neither as damage nor as text before the start.
        File.WriteAllBytes(SettingsPath, [.. "\uFEFF"u8, .. "{ \"voice\": { \"int\": 1 } }"u8]);
        Assert.Equal(1, Open().GetInt("voice"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_ignored_and_removed()
    {
        Open().SetInt("Points", 40);
        // Two forms of name are covered, the bare suffix and the suffix with more after it. Both
        // files hold 41, so reading 40 below shows that the value came from the settings file.
        string[] temps = [SettingsPath + ".tmp", SettingsPath + ".tmp-0123456789abcdef"];
        foreach (var temp in temps) File.WriteAllText(temp, "{ \"Points\": { \"int\": 41");

        var settings = Open();

        Assert.Equal(40, settings.GetInt("Points"));
        // The last good copy is there because this start found the settings file sound; both
        // leftovers must be gone.
        Assert.Equal(new[] { StoredSettings.FileName, LastGood }, _dir.Names());
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_folder_named_like_a_temporary_file_does_not_block_saving()
    {
        // A folder cannot be written as a file, so saving has to manage without this name.
        Directory.CreateDirectory(SettingsPath + ".tmp");
        var settings = Open();

        settings.SetInt("Points", 10);
        // The first save creates the settings file and this one replaces it, so both ways of
        // saving are tried with the folder present.
        settings.SetInt("Points", 11);

        Assert.Equal(11, Open().GetInt("Points"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_write_that_fails_logs_an_error_keeps_the_value_for_the_run_and_leaves_no_temporary_file()
    {
        // Opened before the folder is put in place, because a start that finds a folder there
        // moves it aside, and then no write would fail.
        var settings = Open();
        // A folder in the file's place makes the final rename fail, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(SettingsPath, "in the way"));

        settings.SetInt("Points", 11);
        settings.SetInt("Points", 12);

        // The value lives on in memory although neither write reached the disk.
        Assert.Equal(12, settings.GetInt("Points"));
        // Said once, not at every point earned: the later write is tried again but not reported again.
        Assert.Equal(1, _lines.Entries.Count(e => e.Level == LogLevel.Error && e.Line.Contains(SettingsPath)));
        // The one name left is the blocking folder itself, so the failed saves removed their
        // temporary files.
        Assert.Equal(new[] { StoredSettings.FileName }, _dir.Names());
    }

    /// <summary>
    /// A setter refuses what the reader would later reject, so one bad value cannot spoil the file
    /// for the rest. A refused set leaves the key as it was and logs the reason, and later sets
    /// still work.
    /// </summary>
    [Fact]
    public void What_the_next_start_could_not_read_is_never_set_and_saving_goes_on()
    {
        var settings = Open();
        settings.SetInt("Points", 1);
        settings.SetString("huge", new string('a', StoredSettings.MaxTextLength + 1));
        settings.SetString(new string('k', StoredSettings.MaxKeyLength + 1), "x");
        settings.SetString("half", "\ud800 a lone half of a pair");
        settings.SetString("StoreObject", "first");
        // Too long by one character, so the earlier "first" has to stay.
        settings.SetString("StoreObject", new string('a', StoredSettings.MaxTextLength + 1));
        // Texts that each fit, but together would take the file past its bound.
        for (int i = 0; i < 20; i++) settings.SetString("t" + i, new string('b', StoredSettings.MaxTextLength));
        // A small change must still be saved after the large ones were refused.
        settings.SetInt("Points", 2);

        Assert.False(settings.HasKey("huge") || settings.HasKey("half"));
        Assert.Equal("first", settings.GetString("StoreObject"));
        Assert.Contains(Errors, l => l.Contains("\"huge\" is not set: the text has 65537 characters"));
        Assert.Contains(Errors, l => l.Contains("\"half\" is not set: the text holds half of a UTF-16 pair"));
        Assert.Contains(Errors, l => l.Contains("the key has 257 characters"));
        // 1048576 / 65536 is 16, so sixteen such texts would fill the bound by themselves. Keys,
        // punctuation and the other entries need room too, so t0 to t14 fit and t15 is the first
        // refused.
        Assert.Contains(Errors, l => l.Contains("\"t15\" is not set: the settings file would grow to"));
        // A file over this bound would not be read at all at the next start, which would put each
        // entry at risk and not just the last one set.
        Assert.True(new FileInfo(SettingsPath).Length <= StoredSettings.MaxFileBytes);

        _lines.Clear();
        var next = Open();
        Assert.Empty(_lines.Lines);
        Assert.Equal(2, next.GetInt("Points"));
        Assert.Equal("first", next.GetString("StoreObject"));
        int fitted = Enumerable.Range(0, 20).Count(i => next.HasKey("t" + i));
        Assert.InRange(fitted, 10, 15);
        // The texts that fit must be the first ones in a row, with no gap among them.
        Assert.All(Enumerable.Range(0, fitted), i => Assert.True(next.HasKey("t" + i)));
    }

    [Fact]
    public void In_memory_settings_write_no_file()
    {
        var settings = StoredSettings.InMemory();
        settings.SetFloat("zoom", 1.5f);
        Assert.Equal(1.5f, settings.GetFloat("zoom"));
        // No path is given to the caller when nothing is stored on disk.
        Assert.Null(settings.FilePath);
    }

    [Fact]
    public void Another_thread_can_read_while_the_game_thread_sets()
    {
        var settings = Open();
        using var stop = new CancellationTokenSource();
        // Only the reader thread adds to this list, and the test looks at it after Join, so it
        // needs no lock.
        var seen = new List<int>();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                seen.Add(settings.GetInt("counter"));
                _ = settings.HasKey("other");
            }
        });
        reader.Start();
        for (int i = 1; i <= 200; i++)
        {
            settings.SetInt("counter", i);
            // Every fourth round writes one of ten keys, k0, k4 and so on to k36, with ever longer
            // text, so entries are added and replaced while the other thread reads.
            if (i % 4 == 0) settings.SetString("k" + (i % 40), new string('x', i));
        }
        stop.Cancel();
        reader.Join();

        // Pairs each reading with the next one: 0, 0, 3, 5 gives (0, 0), (0, 3) and (3, 5).
        // Repeats and jumps are fine, but a step down would mean an older value was seen after a
        // newer one.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), "a reader saw the counter go backwards");
        Assert.Equal(200, Open().GetInt("counter"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Picks the setter by the value's kind, so one theory body can serve every row; what is
    /// neither an integer nor a float is set as text.
    /// </summary>
    private static void Set(StoredSettings s, string key, StoredValue v)
    {
        switch (v.Kind)
        {
            case StoredKind.Int: s.SetInt(key, v.Int); break;
            case StoredKind.Float: s.SetFloat(key, v.Float); break;
            default: s.SetString(key, v.Text!); break;
        }
    }

    // Distinct defaults, so that a value read as another kind cannot pass for a stored one by chance.
    private static StoredValue Default(StoredKind kind) => kind switch
    {
        StoredKind.Int => StoredValue.OfInt(-12345),
        StoredKind.Float => StoredValue.OfFloat(-9.5f),
        _ => StoredValue.OfText("(default)"),
    };

    /// <summary>
    /// Passes the distinct default for the kind asked for and wraps the answer in that kind. The
    /// text "42" read as an integer thus gives -12345, which shows that it was not converted.
    /// </summary>
    private static StoredValue Get(StoredSettings s, string key, StoredKind kind) => kind switch
    {
        StoredKind.Int => StoredValue.OfInt(s.GetInt(key, Default(kind).Int)),
        StoredKind.Float => StoredValue.OfFloat(s.GetFloat(key, Default(kind).Float)),
        _ => StoredValue.OfText(s.GetString(key, Default(kind).Text!)),
    };
}
