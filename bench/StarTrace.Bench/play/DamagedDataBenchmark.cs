/*
 * Plays two roles in one program, told apart by the number of arguments. The parent run goes
 * through the cases in order: Lay fills a temporary folder, Measure starts this same program again
 * with the case name and folder, and the folder is deleted afterwards. That child lands in
 * RunCase, which does the timed opening and prints a single result line. Measure reads its figures
 * back by position, so the two methods must agree on the line's layout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;

namespace StarTrace.Bench.Play;

/// <summary>
/// What a start costs over a damaged or hostile data folder: each case lays out a data folder, and a fresh process
/// opens the stored settings (and, for the record case, loads an attempt record) as the game's start does, then
/// reports the time that took, its peak resident memory, the log lines written and the entries kept. A case still
/// running after 30 s is reported as hung. Goal: every case within half a second and 150 MiB.
/// </summary>
public static class DamagedDataBenchmark
{
    private const double MsGoal = 500;
    private const double MiBGoal = 150;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Each name is also a key in Lay's switch, and RunCase tests its ending. A name without a
    /// branch in Lay would be measured over an empty folder, as the switch has no default.
    /// </summary>
    private static readonly string[] Cases =
    [
        "one-flipped-byte", "deep-nesting", "1MiB-of-nested-keys", "1MiB-of-bad-entries", "7.5M-keys", "200MB-value", "16MB-zeros-record", "900KB-zeros-record", "settings-pipe", "settings-link-to-dev-zero",
    ];

    public static int Run(string[] args)
    {
        // Two arguments mark the child, since the mode word was already taken off in the main
        // program; any other count runs the full list.
        if (args.Length == 2) return RunCase(args[0], args[1]);
        bool met = true;
        foreach (var name in Cases)
        {
            var dir = Directory.CreateTempSubdirectory("startrace-damaged-").FullName;
            try
            {
                Lay(name, dir);
                // What was just laid out goes to disk first, or the case's first synced write pays for it.
                using (var sync = Process.Start("sync")) sync.WaitForExit();
                // The &= operator does not short-circuit, so later cases are still measured after
                // one has missed its goal.
                met &= Measure(name, dir);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return met ? 0 : 1;
    }

    private static bool Measure(string name, string dir)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument before the program's own.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(DamagedDataBenchmark).Assembly.Location);
        foreach (var a in new[] { "damageddata", name, dir }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        // Reading starts before the wait, because a child that filled the output pipe would
        // otherwise block and look hung.
        var output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(Patience))
        {
            child.Kill(entireProcessTree: true);
            // Waits for the killed child to be gone before the caller deletes the folder it was
            // using.
            child.WaitForExit();
            Console.WriteLine($"damageddata {name}: hung, killed after {Patience.TotalSeconds:0} s");
            return false;
        }
        var line = output.Result.Trim();
        Console.WriteLine($"damageddata {name}: {(line.Length > 0 ? line : $"exited with status {child.ExitCode} and said nothing")}");
        if (child.ExitCode != 0 || !line.StartsWith("ms ", StringComparison.Ordinal)) return false;
        // Split on spaces, "ms 12 peak MiB 34 log ..." has the time at index 1 and the memory at
        // index 4. Both arrive rounded to whole numbers, so 500.4 ms is read as 500 and meets the
        // goal.
        var parts = line.Split(' ');
        double ms = double.Parse(parts[1], CultureInfo.InvariantCulture), mib = double.Parse(parts[4], CultureInfo.InvariantCulture);
        return ms <= MsGoal && mib <= MiBGoal;
    }

    private static int RunCase(string name, string dir)
    {
        var log = new Log();
        var counter = new CountingSink();
        log.AddSink(counter);
        // The clock starts inside the running child, so process startup is left out of the time,
        // while the peak memory covers the whole process.
        var clock = Stopwatch.StartNew();
        string kept;
        try
        {
            var settings = StoredSettings.Open(dir, log);
            if (name.EndsWith("-zeros-record", StringComparison.Ordinal))
            {
                var record = AttemptStore.InFolder(dir, log).Load("Number1");
                kept = $"{record.Attempts.Count} attempts";
            }
            else
            {
                kept = $"Points {settings.GetInt("Points", -1)}, voice {settings.GetInt("voice", -1)}";
                // Every win rewrites the file.
                settings.SetInt("Points", 301);
                kept += ", a set after it " + (settings.GetInt("Points") == 301 ? "kept" : "lost");
            }
        }
        catch (Exception e)
        {
            // An exception becomes part of the report and the status stays 0, so such a case is
            // still judged by its time and memory.
            kept = $"threw {e.GetType().Name}: {e.Message}";
        }
        // Taken before the memory lookup, which would otherwise add to the time. In the line
        // printed next, the free text comes last so that its spaces cannot shift the fields
        // Measure picks out.
        double ms = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"ms {ms.ToString("0", CultureInfo.InvariantCulture)} peak MiB {PeakMiB().ToString("0", CultureInfo.InvariantCulture)} log {counter.Lines} lines {counter.Bytes} bytes; {kept}");
        return 0;
    }

    private static void Lay(string name, string dir)
    {
        string settings = Path.Combine(dir, StoredSettings.FileName);
        switch (name)
        {
            case "one-flipped-byte":
                {
                    var s = StoredSettings.Open(dir, new Log());
                    foreach (var key in new[] { "Points", "PrizeNotinfication", "ReviewCounter", "voice" }) s.SetInt(key, 300);
                    s.SetInt("voice", 1);
                    s.SetString("StoreObject", "AhQAAAAJAAA=");
                    // Gives three stars to each of two levels: i = 3 sets level.Number1.star_3 and
                    // i = 4 sets level.Number2.star_1.
                    for (int i = 1; i <= 6; i++) s.SetInt($"level.Number{(i + 2) / 3}.star_{(i - 1) % 3 + 1}", 1);
                    StoredSettings.Open(dir, new Log()); // a sound start before the damage
                    var bytes = File.ReadAllBytes(settings);
                    // Inverts the top bit of the twelfth byte and leaves the file's length as it
                    // was.
                    bytes[11] ^= 0x80;
                    File.WriteAllBytes(settings, bytes);
                    break;
                }
            case "deep-nesting":
                // The two good entries stand after the 10,000 nested arrays, so the values
                // reported show whether reading got past them.
                File.WriteAllText(settings, "{ \"bad\": " + new string('[', 10_000) + new string(']', 10_000) + ", \"Points\": { \"int\": 300 }, \"voice\": { \"int\": 1 } }");
                break;
            case "1MiB-of-nested-keys":
                // The worst for reading on past damage: every key starts an entry that fails only at the depth limit.
                File.WriteAllText(settings, string.Concat(Enumerable.Repeat("\"a\":{", (1 << 20) / 6)));
                break;
            case "1MiB-of-bad-entries":
                // Makes 65,536 distinct keys, 00000 to 0ffff, each with null in place of an
                // object, and one good entry at the very end.
                File.WriteAllText(settings, "{" + string.Concat(Enumerable.Range(0, (1 << 20) / 16).Select(i => $"\"{i:x5}\":null,\n")) + "\"voice\":{\"int\":1}}");
                break;
            case "7.5M-keys":
                // Streamed through a 1 MiB buffer, so the parent need not hold the whole text; the
                // encoding writes no byte order mark.
                using (var w = new StreamWriter(settings, false, new UTF8Encoding(false), 1 << 20))
                {
                    w.Write("{\n  \"Points\": { \"int\": 300 },\n  \"voice\": { \"int\": 1 }");
                    for (int i = 0; i < 7_500_000; i++) w.Write($",\n  \"key{i:D8}\": {{ \"int\": {i} }}");
                    w.Write("\n}\n");
                }
                break;
            case "200MB-value":
                using (var w = new StreamWriter(settings, false, new UTF8Encoding(false), 1 << 20))
                {
                    // One good entry goes before the huge value and one after it, so the report
                    // tells what survived on either side.
                    w.Write("{\n  \"Points\": { \"int\": 300 },\n  \"big\": { \"text\": \"");
                    var chunk = new string('a', 1 << 20);
                    for (int i = 0; i < 200; i++) w.Write(chunk);
                    w.Write("\" },\n  \"voice\": { \"int\": 1 }\n}\n");
                }
                break;
            case "16MB-zeros-record" or "900KB-zeros-record":
                {
                    var store = AttemptStore.InFolder(dir, new Log());
                    var figure = new FigureOutline { Dots = { new(0, 0) } };
                    store.Add("Number1", figure, new Attempt { StartedUtc = DateTime.UtcNow, Stars = 3 });
                    var path = Path.Combine(dir, AttemptStore.FolderName, "Number1" + AttemptStore.FileSuffix);
                    using var f = new FileStream(path, FileMode.Append);
                    // The zeros follow a record the store has just written itself: 16,777,216
                    // bytes in the larger case, 921,600 in the smaller.
                    f.Write(new byte[name.StartsWith("16MB", StringComparison.Ordinal) ? 16 << 20 : 900 << 10]);
                    break;
                }
            case "settings-pipe":
                // 0x180 is octal 600, read and write for the owner only. Opening a pipe to read
                // normally blocks until a writer appears, and none does here.
                if (MakeFifo(settings, 0x180) != 0) throw new IOException("mkfifo failed");
                break;
            case "settings-link-to-dev-zero":
                // The device yields zeros without end, so a reader waiting for the end of the file
                // would not finish. Deleting the folder removes the link, not its target.
                File.CreateSymbolicLink(settings, "/dev/zero");
                break;
        }
    }

    private static double PeakMiB()
    {
        // The kernel gives this high-water mark in kB, as in "VmHWM: 153600 kB", which comes out
        // as 150 MiB. Without such a line the result is NaN, which fails the comparison with the
        // goal.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>Counts what is logged without keeping it, so a flood of lines does not weigh on the memory measured.</summary>
    private sealed class CountingSink : ILogSink
    {
        public long Lines;
        public long Bytes;

        public void Write(LogLevel level, string line)
        {
            Lines++;
            // Counts encoded bytes rather than characters, plus one for a line end: "é" adds 3.
            Bytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
    }

    /// <summary>
    /// Returns 0 on success; the path is passed as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
