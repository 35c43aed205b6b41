using System.Text;
using StarTrace.Runtime.Storage;

namespace StarTrace.Runtime.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public StoredSettingsTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(StoredSettings.FileName);

    private StoredSettings Open() => StoredSettings.Open(_dir.Path, _log);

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
        first.SetInt("Points", 95);

        var second = Open();
        Assert.True(second.HasKey("Points"));
        Assert.Equal(95, second.GetInt("Points"));
        Assert.Equal(1, second.GetInt("voice"));
        Assert.Equal("AhQAAAAJAAA=", second.GetString("StoreObject"));
        Assert.False(second.HasKey("ReviewCounter"));
        Assert.Equal(new[] { StoredSettings.FileName }, _dir.Names());
        Assert.Empty(_lines.Lines);
    }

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
        first.SetString(key, "an earlier text under the same key");
        Set(first, key, value);

        var reopened = Open();
        var back = Get(reopened, key, value.Kind);
        Assert.Equal(value, back);
        Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(back.Float)); // keeps -0
        // Read as another kind, the key gives that kind's default.
        foreach (var other in Enum.GetValues<StoredKind>().Where(k => k != value.Kind))
            Assert.Equal(Default(other), Get(reopened, key, other));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty file", Array.Empty<byte>(), "empty" },
        { "only blanks", "  \n\t "u8.ToArray(), "empty" },
        { "cut off inside a value", "{ \"Points\": { \"int\": 12"u8.ToArray(), "not valid JSON" },
        { "cut off inside a key", "{ \"Points\": { \"int\": 12 }, \"vo"u8.ToArray(), "not valid JSON" },
        { "plain text", "Points=12\nvoice=1\n"u8.ToArray(), "not valid JSON" },
        { "binary bytes", new byte[] { 0x00, 0xFF, 0xFE, 0x7B, 0x10 }, "not valid JSON" },
        { "comment", "{ // hand edit\n \"Points\": { \"int\": 1 } }"u8.ToArray(), "not valid JSON" },
        { "top level array", "[ { \"int\": 1 } ]"u8.ToArray(), "top level is an array" },
        { "top level null", "null"u8.ToArray(), "top level is null" },
        { "bare number value", "{ \"Points\": 12 }"u8.ToArray(), "\"Points\": the value is a number 12" },
        { "integer written as text", "{ \"Points\": { \"int\": \"12\" } }"u8.ToArray(), "not a 32-bit integer" },
        { "integer with a fraction", "{ \"Points\": { \"int\": 1.5 } }"u8.ToArray(), "not a 32-bit integer" },
        { "integer too large", "{ \"Points\": { \"int\": 3000000000 } }"u8.ToArray(), "not a 32-bit integer" },
        { "float as boolean", "{ \"zoom\": { \"float\": true } }"u8.ToArray(), "\"zoom\": \"float\" holds a boolean" },
        { "float as a word", "{ \"zoom\": { \"float\": \"big\" } }"u8.ToArray(), "not a number" },
        { "text as number", "{ \"name\": { \"text\": 5 } }"u8.ToArray(), "not a string" },
        { "unknown kind", "{ \"voice\": { \"bool\": true } }"u8.ToArray(), "unknown kind \"bool\"" },
        { "no kind", "{ \"voice\": { } }"u8.ToArray(), "names no kind" },
        { "two kinds", "{ \"voice\": { \"int\": 1, \"text\": \"1\" } }"u8.ToArray(), "more than one kind" },
        { "key twice", "{ \"voice\": { \"int\": 1 }, \"voice\": { \"int\": 0 } }"u8.ToArray(), "\"voice\" appears twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_whole_with_one_error_line_and_the_run_starts_with_defaults(string why, byte[] content, string problem)
    {
        _ = why;
        File.WriteAllBytes(SettingsPath, content);

        var settings = Open();

        Assert.False(settings.HasKey("Points"));
        Assert.False(settings.HasKey("voice"));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, StoredSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SettingsPath));
        var line = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(SettingsPath, line.Line);
        Assert.Contains(Path.GetFileName(aside), line.Line);
        Assert.Contains(problem, line.Line);

        // The run goes on storing, and the set-aside bytes stay as they were.
        settings.SetInt("Points", 3);
        Assert.Equal(3, Open().GetInt("Points"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        var contents = new[] { "{ broken one"u8.ToArray(), "{ broken two"u8.ToArray(), "{ broken three"u8.ToArray() };
        foreach (var c in contents)
        {
            File.WriteAllBytes(SettingsPath, c);
            Open();
        }

        var kept = Directory.GetFiles(_dir.Path, StoredSettings.FileName + ".damaged-*").Select(File.ReadAllBytes);
        Assert.Equal(contents.Select(Encoding.UTF8.GetString).Order(), kept.Select(Encoding.UTF8.GetString).Order());
        Assert.Equal(contents.Length, Errors.Count());
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(SettingsPath, [.. "\uFEFF"u8, .. "{ \"voice\": { \"int\": 1 } }"u8]);
        Assert.Equal(1, Open().GetInt("voice"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        Open().SetInt("Points", 40);
        var temp = SettingsPath + ".tmp";
        File.WriteAllText(temp, "{ \"Points\": { \"int\": 41");

        var settings = Open();

        Assert.Equal(40, settings.GetInt("Points"));
        Assert.False(File.Exists(temp));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_write_that_fails_logs_an_error_keeps_the_value_for_the_run_and_leaves_the_old_file_whole()
    {
        var settings = Open();
        settings.SetInt("Points", 10);
        // A folder where the temporary file goes makes every write fail, whoever runs the test.
        Directory.CreateDirectory(SettingsPath + ".tmp");

        settings.SetInt("Points", 11);

        Assert.Equal(11, settings.GetInt("Points"));
        var line = Assert.Single(_lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(SettingsPath, line.Line);
        Directory.Delete(SettingsPath + ".tmp");
        Assert.Equal(10, Open().GetInt("Points"));
    }

    [Fact]
    public void In_memory_settings_write_no_file()
    {
        var settings = StoredSettings.InMemory();
        settings.SetFloat("zoom", 1.5f);
        Assert.Equal(1.5f, settings.GetFloat("zoom"));
        Assert.Null(settings.FilePath);
    }

    [Fact]
    public void Another_thread_can_read_while_the_game_thread_sets()
    {
        var settings = Open();
        using var stop = new CancellationTokenSource();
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
            if (i % 4 == 0) settings.SetString("k" + (i % 40), new string('x', i));
        }
        stop.Cancel();
        reader.Join();

        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), "a reader saw the counter go backwards");
        Assert.Equal(200, Open().GetInt("counter"));
        Assert.Empty(Errors);
    }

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

    private static StoredValue Get(StoredSettings s, string key, StoredKind kind) => kind switch
    {
        StoredKind.Int => StoredValue.OfInt(s.GetInt(key, Default(kind).Int)),
        StoredKind.Float => StoredValue.OfFloat(s.GetFloat(key, Default(kind).Float)),
        _ => StoredValue.OfText(s.GetString(key, Default(kind).Text!)),
    };
}
