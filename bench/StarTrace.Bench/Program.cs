/*
 * Uses the first command-line word to pick a benchmark, whose return value becomes the process
 * exit status. Modes that take options get the words after it; an unknown or missing word falls
 * through to RunBenchmarks.
 */
using StarTrace.Bench.Play;
using StarTrace.Bench.Startup;
using StarTrace.Bench.Window;

// Measuring modes first; anything else goes to BenchmarkDotNet's switcher.
return args.FirstOrDefault() switch
{
    "startup" => StartupBenchmark.Run(),
    "alloc" => FrameAllocationBenchmark.Run(args.Skip(1).ToArray()),
    "startup-native" => NativeStartupBenchmark.Run(args.Skip(1).ToArray()),
    "scenes" => SceneLoadBenchmark.Run(),
    "ink" => InkMemoryBenchmark.Run(),
    "heavyink" => HeavyInkBenchmark.Run(),
    "inklatency" => InkLatencyBenchmark.Run(),
    "screenchange" => ScreenChangeBenchmark.Run(),
    "familymemory" => FamilyMemoryBenchmark.Run(),
    "text" => ArabicTextBenchmark.Run(),
    "prompts" => PromptBenchmark.Run(),
    "randomplay" => RandomPlayBenchmark.Run(args.Skip(1).ToArray()),
    "strays" => StrayCalibration.Run(),
    "damageddata" => DamagedDataBenchmark.Run(args.Skip(1).ToArray()),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    // StartupBenchmark only names the assembly to search. The whole array goes on, first word
    // included, for the switcher to read.
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(StartupBenchmark).Assembly).Run(args);
    return 0;
}
