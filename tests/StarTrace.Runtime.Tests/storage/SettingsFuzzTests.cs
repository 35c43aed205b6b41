/*
 * Damages a real settings file and checks how much of it can still be read. One test changes each
 * byte in turn and calls SettingsFileFormat.Read directly; the other takes random mutations
 * through StoredSettings.Open, a write and a second Open. RealFile produces the sample through the
 * ordinary setters, so the bytes have the layout the program itself writes. Random samples run on
 * four threads, so each one makes its own folder, log and sink and shares just the undamaged
 * bytes.
 */
using System.Text.Json;
using CsCheck;
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

/// <summary>Settings files made from random damage to a real one, read as the program reads them at start.</summary>
public sealed class SettingsFuzzTests
{
    /// <summary>
    /// Covers integers, a float and texts, with quotes that need escaping and characters beyond
    /// ASCII, so that damage can strike each of these forms.
    /// </summary>
    private static readonly (string Key, StoredValue Value)[] Real =
    [
        ("Points", StoredValue.OfInt(1234)),
        ("voice", StoredValue.OfInt(1)),
        ("StoreObject", StoredValue.OfText("AgoAAAAlAQ==")),
        ("ReviewCounter", StoredValue.OfInt(3)),
        ("zoom", StoredValue.OfFloat(1.5f)),
        ("name", StoredValue.OfText("Ann \u0660\u0661 \"quoted\"")),
        ("star_2Number3", StoredValue.OfInt(1)),
    ];

    /// <summary>
    /// The setters save as they go, so the file is complete after the loop; it is read before the
    /// temporary folder is disposed.
    /// </summary>
    private static byte[] RealFile()
    {
        using var folder = new TempFolder();
        var settings = StoredSettings.Open(folder.Path, new Log());
        foreach (var (key, value) in Real)
        {
            switch (value.Kind)
            {
                case StoredKind.Int: settings.SetInt(key, value.Int); break;
                case StoredKind.Float: settings.SetFloat(key, value.Float); break;
                default: settings.SetString(key, value.Text!); break;
            }
        }
        return File.ReadAllBytes(folder.File(StoredSettings.FileName));
    }

    /// <summary>
    /// The default options refuse comments and trailing commas. A true result says only that the
    /// text parses, not that its entries are valid settings, so the fuzz test demands an error line
    /// only when this is false.
    /// </summary>
    private static bool IsStrictJson(byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// A key whose kind was changed by damage still counts as present, and its getter then gives
    /// the fallback, which differs from the sample's own values.
    /// </summary>
    private static Dictionary<string, StoredValue> Readable(StoredSettings s) =>
        Real.Where(r => s.HasKey(r.Key)).ToDictionary(r => r.Key, r => r.Value.Kind switch
        {
            StoredKind.Int => StoredValue.OfInt(s.GetInt(r.Key, int.MinValue)),
            StoredKind.Float => StoredValue.OfFloat(s.GetFloat(r.Key, float.NaN)),
            _ => StoredValue.OfText(s.GetString(r.Key, "\0none")),
        });

    [Fact]
    public void A_flipped_byte_loses_at_most_the_entry_it_falls_in()
    {
        var real = RealFile();
        var entries = EntrySpans(real);
        // 0x80 takes an ASCII byte out of ASCII; 0x20 swaps the case of letters and turns '{'
        // (0x7B) into '[' (0x5B) or a quote (0x22) into the control byte 0x02.
        foreach (byte mask in new byte[] { 0x80, 0x20 })
        {
            for (int at = 0; at < real.Length; at++)
            {
                var damaged = (byte[])real.Clone();
                damaged[at] ^= mask;

                var read = SettingsFileFormat.Read(damaged);

                foreach (var (key, start, end) in entries)
                {
                    // Only the entry that contains the changed byte may be lost. Commas, blanks
                    // and the outer braces lie in no span, so damage there must cost no entry.
                    if (at >= start && at < end) continue;
                    var value = Real.Single(r => r.Key == key).Value;
                    Assert.True(read.Values.TryGetValue(key, out var got) && got == value,
                        $"byte {at} ^ 0x{mask:x2} ('{(char)real[at]}') lost \"{key}\": {string.Join(" | ", read.Problems)}");
                }
            }
        }
    }

    // Where each entry lies in the file, from its key's opening quote to the end of its value.
    private static List<(string Key, int Start, int End)> EntrySpans(byte[] file)
    {
        var spans = new List<(string, int, int)>();
        var reader = new Utf8JsonReader(file);
        while (reader.Read())
        {
            // Depth 1 means a key of the outer object; the kind names such as "int" lie one level
            // deeper and are passed over.
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
            string key = reader.GetString()!;
            int start = (int)reader.TokenStartIndex;
            // Moves to the value's opening brace; Skip then goes to its matching closing brace, so
            // BytesConsumed is the offset just past the entry.
            reader.Read();
            reader.Skip();
            spans.Add((key, start, (int)reader.BytesConsumed));
        }
        // Guards the caller: with no spans found, its inner loop would check nothing and pass.
        Assert.Equal(Real.Length, spans.Count);
        return spans;
    }

    [Fact]
    public void A_damaged_settings_file_never_throws_is_always_named_in_the_log_and_what_read_stays_readable()
    {
        var real = RealFile();
        Mutations.Of(real).Sample(damaged =>
        {
            using var folder = new TempFolder();
            var path = folder.File(StoredSettings.FileName);
            File.WriteAllBytes(path, damaged);

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var first = StoredSettings.Open(folder.Path, log);
            var kept = Readable(first);
            var errors = sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line).ToList();

            // Text that is not even JSON is damage the reader must have said something about, naming the file.
            if (!IsStrictJson(damaged))
            {
                Assert.Contains(errors, e => e.Contains(path, StringComparison.Ordinal));
                // and the original bytes are kept aside, never overwritten.
                Assert.Contains(Directory.GetFiles(folder.Path), f => f != path && File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
            }

            // What read once reads the same after the next write and on the next start, with no new complaint.
            first.SetInt("fuzz", 7);
            // A separate log, so that complaints from the first start cannot be taken for new
            // ones.
            var again = new Log();
            var againSink = new MemoryLogSink();
            again.AddSink(againSink);
            var second = StoredSettings.Open(folder.Path, again);
            Assert.Equal(7, second.GetInt("fuzz"));
            Assert.Equal(kept, Readable(second));
            // Reading a kept entry of another kind may log an error again, so only errors that
            // speak of damage are refused.
            Assert.DoesNotContain(againSink.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("damaged", StringComparison.Ordinal));
        }, iter: 400, threads: 4);
    }
}
