using StarTrace.Bench.Startup;
using StarTrace.Services.Levels;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// Resident memory of the real window over a family's levels: each family's first level is opened from the family's
/// screen, as a child opens it (the screen readies it), then every other level of the family in turn (loaded as a level tap loads it, each shown for a moment), in one run. The
/// script takes a screenshot once the first level has settled and once the last one has; the bench reads
/// /proc/PID/status as each appears. Goal: the last within 10 % of the first.
/// </summary>
public static class FamilyMemoryBenchmark
{
    private const double GrowthGoal = 0.10;
    private const double SettleSeconds = 3, ShowSeconds = 1;

    /// <summary>Memory is read this long after the screenshot, whose own read-back and encoding buffers are not the game's.</summary>
    private const double ReadDelaySeconds = 1;

    public static int Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var catalog = LevelCatalog.Load(Path.Combine(content, LevelPackage.FileName));
        using var display = PrivateXvfb.Start(firstDisplay: 190);
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            bool met = true;
            foreach (var family in catalog.Families)
            {
                var levels = family.Levels.Select(l => l.Scene).Where(s => File.Exists(Path.Combine(content, "scenes", s + ".json"))).ToList();
                if (levels.Count < 2) continue;
                string first = Path.Combine(work, $"{family.Name}-first.png"), last = Path.Combine(work, $"{family.Name}-last.png");
                string script = Path.Combine(work, $"{family.Name}.txt");
                File.WriteAllLines(script,
                [
                    $"wait {SettleSeconds}",
                    $"scene {levels[0]}",
                    $"wait {SettleSeconds}",
                    $"screenshot {first}",
                    $"wait {ReadDelaySeconds * 2}",
                    .. levels.Skip(1).SelectMany(l => new[] { $"scene {l}", $"wait {ShowSeconds}" }),
                    $"wait {SettleSeconds}",
                    $"screenshot {last}",
                    $"wait {ReadDelaySeconds * 2}",
                    "quit",
                ]);
                using var run = WindowRun.Start(display.Name, "--scene", family.Name, "--data-dir", Path.Combine(work, $"data-{family.Name}"), "--script", script);
                long atFirst = WhenWritten(run, first), atLast = WhenWritten(run, last);
                run.WaitForExit(TimeSpan.FromSeconds(30));
                double growth = (atLast - atFirst) / (double)atFirst;
                met &= growth < GrowthGoal;
                Console.WriteLine($"family {family.Name}: {levels.Count} levels in one window: resident {atFirst / 1024.0:0.0} MiB after the first, {atLast / 1024.0:0.0} MiB after the last ({growth:+0.0%;-0.0%}, goal < +{GrowthGoal:0%})");
            }
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Resident memory (KiB) a moment after the script's screenshot file appears.</summary>
    private static long WhenWritten(WindowRun run, string file)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(240);
        while (!File.Exists(file))
        {
            if (run.Process.HasExited) throw new InvalidOperationException($"the program ended before writing {Path.GetFileName(file)}");
            if (DateTime.UtcNow > limit) throw new TimeoutException($"no {Path.GetFileName(file)} in time");
            Thread.Sleep(20);
        }
        Thread.Sleep(TimeSpan.FromSeconds(ReadDelaySeconds));
        return ProcFs.ResidentKiB(run.Process.Id);
    }
}
