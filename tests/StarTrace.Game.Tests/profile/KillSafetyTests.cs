using System.Globalization;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Profile;

/// <summary>
/// The headless game wins levels and buys prizes in a child process that is killed at random, 200 times over eight
/// data folders, as a crash or a pulled plug would end it. Every time, the settings must read back without a
/// complaint, with each star and prize of a finished step kept and the points those steps left (or the ones the
/// step in flight was writing).
/// </summary>
public sealed class KillSafetyTests
{
    private const int Lanes = 8, KillsPerLane = 25;
    private const string Probe = "StarTrace.GameCrashProbe";

    /// <summary>What the finished steps of all runs so far promise the file holds.</summary>
    private sealed class Promised
    {
        public int Points;
        public readonly HashSet<(string Level, int Stars)> Stars = new();
        public readonly HashSet<int> Prizes = new();
    }

    [Fact]
    public void Killed_200_times_while_playing_and_buying_the_game_keeps_every_finished_step()
    {
        int seed = Environment.TickCount;
        Parallel.For(0, Lanes, lane => Lane(seed + lane * 7919, lane));
    }

    private static void Lane(int seed, int lane)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);
        var promised = new Promised();
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            string where = $"lane {lane}, kill {kill}, seed {seed}";
            string[] lines;
            using (var child = ProbeProcess.StartProgram(Probe, "play", folder.Path, random.Next().ToString(CultureInfo.InvariantCulture)))
            {
                var ready = child.WaitForLine(l => l.StartsWith("ready ", StringComparison.Ordinal));
                Assert.True(ready == $"ready {promised.Points}", $"{where}: {ready}, expected {promised.Points} points");
                Thread.Sleep(random.Next(6) == 0 ? 0 : random.Next(1, 40));
                child.Kill();
                lines = child.Lines;
            }
            Assert.True(!lines.Any(l => l.StartsWith("error:", StringComparison.Ordinal)), $"{where}: {string.Join(" | ", lines.Where(l => l.StartsWith("error:")))}");

            // Finished steps are promises; the last step may or may not have reached the file.
            var allowedPoints = new HashSet<int> { promised.Points };
            (string Level, int Stars)? inFlightStar = null;
            int? inFlightPrize = null;
            foreach (var line in lines.Skip(1))
            {
                var w = line.Split(' ');
                switch (w[0])
                {
                    case "win":
                        inFlightStar = (w[1], int.Parse(w[2], CultureInfo.InvariantCulture));
                        allowedPoints = [promised.Points, promised.Points + int.Parse(w[3], CultureInfo.InvariantCulture)];
                        break;
                    case "buy":
                        inFlightPrize = int.Parse(w[1], CultureInfo.InvariantCulture);
                        allowedPoints = [promised.Points, promised.Points - int.Parse(w[2], CultureInfo.InvariantCulture)];
                        break;
                    case "done":
                        if (inFlightStar is { } s) promised.Stars.Add(s);
                        if (inFlightPrize is { } p) promised.Prizes.Add(p);
                        (inFlightStar, inFlightPrize) = (null, null);
                        promised.Points = int.Parse(w[1], CultureInfo.InvariantCulture);
                        allowedPoints = [promised.Points];
                        break;
                }
            }

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var settings = StoredSettings.Open(folder.Path, log);
            Assert.True(sink.Lines.Count == 0, $"{where}: {string.Join(" | ", sink.Lines)}");
            int points = settings.GetInt(GameInfo.PointsKey);
            Assert.True(allowedPoints.Contains(points), $"{where}: {points} points stored, expected one of {string.Join(", ", allowedPoints)}");
            var records = new LevelRecords(settings);
            foreach (var (level, stars) in promised.Stars)
                Assert.True(records.Get(level, LevelRecords.StarFlags[stars - 1]) && records.IsCompleted(level), $"{where}: {level} lost its {stars}-star record");
            var prizes = BoolArrayCodec.Read(settings, GameInfo.StoreObjectKey, log, GameInfo.PrizeCount);
            foreach (var prize in promised.Prizes)
                Assert.True(prizes.Length > prize && prizes[prize], $"{where}: prize {prize} was bought and is gone");
            // The next run starts from what the file holds.
            promised.Points = points;
            if (inFlightStar is { } flight && records.Get(flight.Level, LevelRecords.StarFlags[flight.Stars - 1]) && records.IsCompleted(flight.Level))
                promised.Stars.Add(flight);
            if (inFlightPrize is { } bought && prizes.Length > bought && prizes[bought]) promised.Prizes.Add(bought);
        }
    }
}
