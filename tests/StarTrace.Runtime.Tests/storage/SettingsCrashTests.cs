/*
 * Runs probe processes against a TempFolder in two modes: "count" keeps raising a counter until it
 * is killed, "set" stores one value and says so. After the kill the test opens the same folder
 * with StoredSettings in its own process and compares what it reads with the lines the child
 * printed. The rounds of the first test share one folder, so each starts from the counter the last
 * one left.
 */
using System.Globalization;
using StarTrace.Runtime.Storage;
using StarTrace.SettingsCrashProbe;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

/// <summary>
/// A child process writes settings and is killed without warning, as a crash or power-off would end
/// the game; the file must then read back whole, holding the last completed set or the one in flight.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int Rounds = 40;
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Killed_at_random_moments_the_file_holds_a_completed_value_or_the_one_being_written()
    {
        // The seed goes into the failure text so the same delays can be drawn again, though the
        // exact moment of the kill still depends on the scheduler.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int readBack = 0;

        for (int round = 0; round < Rounds; round++)
        {
            string where = $"round {round}, seed {seed}";
            int reported;
            using (var child = ProbeProcess.Start("count", _dir.Path))
            {
                var ready = child.WaitForLine(l => l.StartsWith("ready ", StringComparison.Ordinal));
                // The child must start from what the previous round read back, which is 0 in the
                // first round.
                Assert.Equal($"ready {readBack}", ready);
                // Mostly within the first few writes, now and then at once or much later.
                Thread.Sleep(random.Next(8) == 0 ? 0 : random.Next(1, 30));
                child.Kill();

                var lines = child.Lines;
                Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal));
                // Skips the "ready" line. A child killed before it printed a number counts as
                // having reported its starting value. After "ready 12", "13", "14" this gives 14,
                // and the file may then hold 14 or 15.
                reported = lines.Skip(1).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).DefaultIfEmpty(readBack).Last();
            }

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var settings = StoredSettings.Open(_dir.Path, log);
            Assert.True(sink.Lines.Count == 0, $"{where}: {string.Join(" | ", sink.Lines)}");
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
            readBack = settings.GetInt(CrashProbeKeys.Counter);
            Assert.InRange(readBack, reported, reported + 1);
            Assert.True(settings.GetString(CrashProbeKeys.Padding) == CrashProbeKeys.PaddingText, $"{where}: the filler text came back changed");
        }

        // Without this the test would pass even if each child died before its first write.
        Assert.True(readBack > 0, "no round ever completed a set");
    }

    [Theory]
    [InlineData("int", "Points", "120")]
    [InlineData("float", "zoom", "1.25")]
    [InlineData("text", "StoreObject", "AhQAAAAJAAA=")]
    public void A_value_set_just_before_the_program_is_killed_is_read_back(string kind, string key, string value)
    {
        var before = StoredSettings.Open(_dir.Path, new Log());
        before.SetInt("voice", 1);

        using (var child = ProbeProcess.Start("set", _dir.Path, kind, key, value))
        {
            // The kill waits for the "set" line, so here the value must already be in the file.
            child.WaitForLine(l => l == "set");
            child.Kill();
            Assert.DoesNotContain(child.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        }

        var after = StoredSettings.Open(_dir.Path, new Log());
        Assert.Equal(1, after.GetInt("voice"));
        // The defaults differ from the expected values, so a lost key cannot pass for a stored
        // one.
        string got = kind switch
        {
            "int" => after.GetInt(key, -1).ToString(CultureInfo.InvariantCulture),
            "float" => after.GetFloat(key, -1f).ToString(CultureInfo.InvariantCulture),
            _ => after.GetString(key, "(missing)"),
        };
        Assert.Equal(value, got);
    }
}
