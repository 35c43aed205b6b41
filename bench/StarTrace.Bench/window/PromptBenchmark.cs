using System.Diagnostics;
using Raylib_cs;
using StarTrace.Bench.Startup;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Tooling;

namespace StarTrace.Bench.Window;

/// <summary>
/// What the spoken prompts cost. First the decoding a level's opening pays when the sound device plays its prompt:
/// every spoken clip of both languages read and decoded as the window's output reads it (raylib's loader, no device
/// needed). Then a level at rest in the real window, with prompts on and off, in English and Arabic: CPU and frames
/// drawn a second over five seconds once the opening prompt and the 8-second repeat have come and gone. Goals: a
/// clip decodes in at most 10 ms (a tenth of the 100 ms a screen change may take), and prompts add nothing at rest
/// (at most one point of a core over the same level with them off).
/// </summary>
public static class PromptBenchmark
{
    private const double DecodeGoalMs = 10, RestGoalPoints = 1.0;
    private const string Level = "LetterA";

    public static int Run()
    {
        bool decodeMet = Decode();
        using var display = PrivateXvfb.Start(firstDisplay: 190);
        var work = Directory.CreateTempSubdirectory("startrace-bench-").FullName;
        try
        {
            bool restMet = true;
            foreach (var language in new[] { "en", "ar" })
            {
                var on = AtRest(display.Name, Path.Combine(work, language + "-on"), language, prompts: true);
                var off = AtRest(display.Name, Path.Combine(work, language + "-off"), language, prompts: false);
                Console.WriteLine($"{Level} at rest in {language}: prompts on {on.Cpu:0.0} % of a core, {on.Draws:0.0} draws/s; off {off.Cpu:0.0} %, {off.Draws:0.0} draws/s (goal: on <= off + {RestGoalPoints})");
                restMet &= on.Cpu <= off.Cpu + RestGoalPoints;
            }
            return decodeMet && restMet ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static bool Decode()
    {
        string sounds = ContentFolders.Folder(ContentSceneSource.FindContentRoot(AppContext.BaseDirectory)!, ContentFolders.Sounds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool met = true;
        foreach (var language in new[] { "en", "ar" })
        {
            var files = Directory.GetFiles(Path.Combine(sounds, language), "*.ogg");
            var times = new List<double>();
            double seconds = 0;
            long bytes = 0;
            foreach (var file in files)
            {
                bytes += new FileInfo(file).Length;
                var clock = Stopwatch.StartNew();
                var wave = Raylib.LoadWave(file);
                times.Add(clock.Elapsed.TotalMilliseconds);
                seconds += wave.SampleCount / (double)wave.SampleRate;
                Raylib.UnloadWave(wave);
            }
            double median = WindowRun.Median(times), max = times.Max();
            Console.WriteLine($"spoken clips in {language}: {files.Length} files, {bytes / 1024.0 / 1024.0:0.00} MiB, {seconds:0} s of speech; decoding one: median {median:0.0} ms, longest {max:0.0} ms (goal <= {DecodeGoalMs})");
            met &= max <= DecodeGoalMs;
        }
        return met;
    }

    private static (double Cpu, double Draws) AtRest(string display, string data, string language, bool prompts)
    {
        Directory.CreateDirectory(data);
        var settings = StoredSettings.Open(data, new Log());
        settings.SetString(InterfaceLanguage.SettingKey, language);
        settings.SetInt(SpokenPrompt.SettingKey, prompts ? 1 : 0);
        using var run = WindowRun.Start(display, "--data-dir", data, "--scene", Level);
        // The prompt is said at the start and again 8 s later with nobody touching; measure after both.
        Thread.Sleep(12000);
        double from = run.Now;
        var (cpu, _) = ProcFs.CpuShareOver(run.Process.Id, TimeSpan.FromSeconds(5));
        return (cpu, run.DrawsPerSecond(from, run.Now));
    }
}
