using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Services.Attempts;
using StarTrace.Tests.Shared;

namespace StarTrace.Services.Tests.Attempts;

public sealed class AttemptStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("startrace-attempts-").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public AttemptStoreTests() => _log.AddSink(_lines);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly FigureOutline Four = new()
    {
        Strokes = { new[] { new Vector2(-0.95f, 1.7f), new Vector2(-1.7f, -1.9f), new Vector2(1.75f, -1.9f) }, new[] { new Vector2(0.85f, 1.7f), new Vector2(0.85f, -3.9f) } },
        Dots = { new Vector2(-0.95f, 1.7f), new Vector2(-1.7f, -1.9f), new Vector2(0.85f, 1.7f) },
    };

    /// <summary>A child's attempt: a wobbly stroke sampled every frame, thinned as the recorder thins it.</summary>
    private static Attempt Sample(int stars, int seed = 1, float seconds = 6f)
    {
        var rng = new Random(seed);
        var a = new Attempt { StartedUtc = new DateTime(2026, 12, 1, 9, 30, 0, DateTimeKind.Utc).AddMinutes(seed), Outcome = AttemptOutcome.Succeeded, Stars = stars, TimeLeft = 21.37f };
        var stroke = new List<StrokePoint>();
        for (float t = 0; t < seconds; t += 1f / 60f)
            StrokeThinner.Add(stroke, new StrokePoint(-3f + t, MathF.Sin(t * 3f) + (float)rng.NextDouble() * 0.05f, t));
        a.Strokes.Add(stroke);
        a.Dots.Add(new DotReached(0, 0.2f));
        a.Dots.Add(new DotReached(1, 1.234f));
        a.Misses.Add(new MissMark(1.5f, -2.25f, 3.5f));
        a.Duration = seconds;
        return a;
    }

    [Fact]
    public void An_attempt_reads_back_as_recorded_in_a_few_bytes_a_point()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        var attempt = Sample(stars: 2);
        Assert.True(store.Add("Number4", Four, attempt));

        var back = AttemptStore.InFolder(_dir, _log).Load("Number4");
        var a = Assert.Single(back.Attempts);
        Assert.Equal(attempt.StartedUtc, a.StartedUtc);
        Assert.Equal((AttemptOutcome.Succeeded, 2), (a.Outcome, a.Stars));
        Assert.Equal(21.37f, a.TimeLeft, 0.001f);
        Assert.Equal(attempt.Strokes[0].Count, a.Strokes[0].Count);
        foreach (var (want, got) in attempt.Strokes[0].Zip(a.Strokes[0]))
        {
            Assert.Equal(want.X, got.X, 0.006f);
            Assert.Equal(want.Y, got.Y, 0.006f);
            Assert.Equal(want.Time, got.Time, 0.0011f);
        }
        Assert.Equal(new[] { 0, 1 }, a.Dots.Select(d => d.Index));
        Assert.Equal(1.234f, a.Dots[1].Time, 0.0011f);
        Assert.Equal(new Vector2(1.5f, -2.25f), a.Misses[0].At);
        AssertClose(Four.Strokes.SelectMany(s => s), back.Figure.Strokes.SelectMany(s => s));
        AssertClose(Four.Dots, back.Figure.Dots);

        long bytes = store.TotalBytes();
        Assert.True(bytes < 6 * attempt.PointCount + 200, $"{bytes} bytes for {attempt.PointCount} points");
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void The_figure_keeps_its_stroke_starts_reaches_and_zones_and_a_figure_stored_before_them_still_reads()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        var figure = new FigureOutline
        {
            Strokes = { Four.Strokes[0], Four.Strokes[1] },
            Dots = { Four.Dots[0], Four.Dots[1], Four.Dots[2] },
            StrokeStarts = { 0, 2 },
            DotReach = { 0.48f, 0.48f, 0.7f },
            Zones = { new[] { new Vector2(-1, -1), new Vector2(0, -1), new Vector2(0, 0) } },
        };
        Assert.True(store.Add("Number4", figure, Sample(stars: 3)));
        var back = AttemptStore.InFolder(_dir, _log).Load("Number4").Figure;
        Assert.Equal(new[] { 0, 2 }, back.StrokeStarts);
        Assert.Equal(new[] { 0.48f, 0.48f, 0.7f }, back.DotReach);
        AssertClose(figure.Zones[0], Assert.Single(back.Zones));

        // The layout of a figure block from before: its strokes and dots only.
        var payload = new List<byte> { 0, 1, ZigZag(50), ZigZag(-20) };
        var old = new List<byte>("STRC"u8.ToArray()) { 1, 1, (byte)payload.Count };
        old.AddRange(payload);
        uint h = 2166136261;
        foreach (var b in payload) h = (h ^ b) * 16777619;
        old.AddRange(BitConverter.GetBytes(h));
        File.WriteAllBytes(Path.Combine(_dir, AttemptStore.FolderName, "Number1" + AttemptStore.FileSuffix), old.ToArray());
        var read = AttemptStore.InFolder(_dir, _log).Load("Number1").Figure;
        AssertClose(new[] { new Vector2(0.5f, -0.2f) }, read.Dots);
        Assert.Empty(read.StrokeStarts);
        Assert.Empty(_lines.Lines);
    }

    /// <summary>One byte of a small signed number as the codec writes it.</summary>
    private static byte ZigZag(int v) => (byte)((v << 1) ^ (v >> 31));

    private static void AssertClose(IEnumerable<Vector2> want, IEnumerable<Vector2> got)
    {
        Assert.Equal(want.Count(), got.Count());
        Assert.All(want.Zip(got), p => Assert.True(Vector2.Distance(p.First, p.Second) < 0.006f, $"{p.First} read back as {p.Second}"));
    }

    [Fact]
    public void The_store_keeps_the_latest_five_attempts_of_each_level_and_forgets_only_its_records()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        for (int i = 1; i <= 7; i++) store.Add("Number4", Four, Sample(stars: i % 4, seed: i));
        store.Add("Number1", Four, Sample(stars: 3));
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{}");

        var kept = store.Load("Number4").Attempts;
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, kept.Select(a => a.StartedUtc.Minute - 30));
        Assert.Equal(new[] { "Number1", "Number4" }, store.Levels());

        Assert.True(store.ForgetAll());
        Assert.Empty(store.Levels());
        Assert.Empty(store.Load("Number4").Attempts);
        Assert.True(File.Exists(Path.Combine(_dir, "settings.json")));
    }

    [Fact]
    public void A_damaged_attempt_is_skipped_with_a_log_line_and_the_others_still_read()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        for (int i = 1; i <= 3; i++) store.Add("Number4", Four, Sample(stars: 1, seed: i));
        var path = Path.Combine(_dir, AttemptStore.FolderName, "Number4" + AttemptStore.FileSuffix);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        var back = store.Load("Number4");
        Assert.Equal(2, back.Attempts.Count);
        Assert.Contains(_lines.Lines, l => l.Contains("Number4") && l.Contains("checksum"));

        // Cut off mid-block: what came before still reads.
        File.WriteAllBytes(path, bytes[..(bytes.Length - 10)]);
        Assert.NotEmpty(store.Load("Number4").Attempts);
    }

    [Fact]
    public void A_run_of_zero_bytes_is_reported_once_with_a_count_and_set_aside_at_the_next_save()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        for (int i = 1; i <= 2; i++) store.Add("Number4", Four, Sample(stars: 1, seed: i));
        var path = Path.Combine(_dir, AttemptStore.FolderName, "Number4" + AttemptStore.FileSuffix);
        // As a power cut leaves a file: whole pages of zeros after what was written.
        var damaged = File.ReadAllBytes(path).Concat(new byte[64 * 1024]).ToArray();
        File.WriteAllBytes(path, damaged);

        var fresh = AttemptStore.InFolder(_dir, _log);
        Assert.Equal(2, fresh.Load("Number4").Attempts.Count);
        fresh.Load("Number4");
        fresh.TotalBytes();

        var line = Assert.Single(_lines.Lines);
        Assert.Contains($"Attempt record of level 'Number4' ({path}) is damaged: 10923 problems, the first: block 4 does not match its checksum", line);

        Assert.True(fresh.Add("Number4", Four, Sample(stars: 2, seed: 3)));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "Number4.rec.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(new[] { "Number4" }, fresh.Levels());
        _lines.Clear();
        Assert.Equal(3, AttemptStore.InFolder(_dir, _log).Load("Number4").Attempts.Count);
        Assert.Empty(_lines.Lines);

        Assert.True(fresh.ForgetAll());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Forgetting_a_damaged_record_leaves_nothing_to_set_aside_and_a_new_damage_is_said_again()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        store.Add("Number4", Four, Sample(1));
        var path = PathOf("Number4");
        var damaged = File.ReadAllBytes(path);
        damaged[damaged.Length / 2] ^= 0x5A;
        File.WriteAllBytes(path, damaged);
        store.Load("Number4");
        Assert.True(store.ForgetAll());
        _lines.Clear();

        Assert.True(store.Add("Number4", Four, Sample(2, seed: 2)));
        Assert.Empty(_lines.Lines);
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));

        File.WriteAllBytes(path, damaged);
        store.Load("Number4");
        Assert.Contains(_lines.Lines, l => l.Contains($"Attempt record of level 'Number4' ({path}) is damaged"));
    }

    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "a named pipe", "a named pipe, not a regular file" },
        { "a link to a device", "leads out of the data folder, to /dev/zero" },
        { "a link to a file outside", "leads out of the data folder" },
        { "a file over the bound", "more than the 1048576" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_record_that_must_not_be_read_is_refused_once_and_a_new_attempt_gets_a_file_of_its_own(string what, string why)
    {
        using var outside = new TempFolder();
        var theirs = outside.File("theirs.rec");
        var store = AttemptStore.InFolder(_dir, _log);
        store.Add("Number4", Four, Sample(1));
        File.Copy(PathOf("Number4"), theirs);
        var theirBytes = File.ReadAllBytes(theirs);
        var path = PathOf("Number4");
        File.Delete(path);
        switch (what)
        {
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a file outside": File.CreateSymbolicLink(path, theirs); break;
            case "a file over the bound": File.WriteAllBytes(path, new byte[AttemptStore.MaxFileBytes + 1]); break;
        }

        // The parents' corner lists, sizes and opens the records; the end of a level adds one.
        var looking = Task.Run(() => (store.Levels(), store.TotalBytes(), store.Load("Number4"), store.Load("Number4")));
        var (levels, bytes, first, second) = await looking.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(new[] { "Number4" }, levels);
        Assert.Equal(0, bytes);
        Assert.Empty(first.Attempts);
        var line = Assert.Single(_lines.Lines);
        Assert.StartsWith($"Attempt record of level 'Number4' ({path}) is not read: ", line);
        Assert.Contains(why, line);

        Assert.True(store.Add("Number4", Four, Sample(2)));
        Assert.Single(store.Load("Number4").Attempts);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Single(AttemptStore.InFolder(_dir, _log).Load("Number4").Attempts);
        Assert.Equal(theirBytes, File.ReadAllBytes(theirs));
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_set_aside_by_the_next_save_not_written_over()
    {
        var store = AttemptStore.InFolder(_dir, _log);
        store.Add("Number4", Four, Sample(1));
        store.Add("Number4", Four, Sample(2, seed: 2));
        var path = PathOf("Number4");
        var kept = File.ReadAllBytes(path);

        var fresh = AttemptStore.InFolder(_dir, _log);
        // Another holder's lock makes the file system refuse the bytes, as an IO error would.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Empty(fresh.Load("Number4").Attempts);
            Assert.True(fresh.Add("Number4", Four, Sample(3, seed: 3)));
        }

        Assert.Contains(_lines.Lines, l => l.Contains("Could not read the attempt record of level 'Number4'"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "Number4.rec.damaged-*"));
        Assert.Equal(kept, File.ReadAllBytes(aside));
        Assert.Single(AttemptStore.InFolder(_dir, _log).Load("Number4").Attempts);
    }

    [Fact]
    public void A_records_folder_that_links_out_of_the_data_folder_is_neither_read_written_nor_emptied()
    {
        using var outside = new TempFolder();
        var elsewhere = AttemptStore.InFolder(outside.Path, _log);
        elsewhere.Add("Number4", Four, Sample(1));
        Directory.CreateSymbolicLink(Path.Combine(_dir, AttemptStore.FolderName), Path.Combine(outside.Path, AttemptStore.FolderName));
        var before = Directory.GetFiles(outside.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();

        var store = AttemptStore.InFolder(_dir, _log);
        Assert.Empty(store.Levels());
        Assert.Empty(store.Load("Number4").Attempts);
        Assert.False(store.Add("Number4", Four, Sample(2)));
        store.ForgetAll();

        Assert.Equal(before, Directory.GetFiles(outside.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList());
        var line = Assert.Single(_lines.Lines);
        Assert.Contains($"The attempt records folder {Path.Combine(_dir, AttemptStore.FolderName)} is not used: it is reached through a link that leads out of the data folder", line);
    }

    private string PathOf(string level) => Path.Combine(_dir, AttemptStore.FolderName, level + AttemptStore.FileSuffix);

    [Theory]
    [InlineData("")]
    [InlineData("STRC")]
    [InlineData("not a record at all")]
    public void A_file_that_is_not_a_record_reads_as_none_and_a_new_attempt_replaces_it(string text)
    {
        var folder = Path.Combine(_dir, AttemptStore.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Number4.rec"), text);
        var store = AttemptStore.InFolder(_dir, _log);
        Assert.Empty(store.Load("Number4").Attempts);
        Assert.True(store.Add("Number4", Four, Sample(3)));
        Assert.Single(store.Load("Number4").Attempts);
    }

    [Theory]
    [InlineData("../settings")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("Number1\n")]
    [InlineData("Number 1")]
    [InlineData("Ménu")]
    [InlineData("Number1.json")]
    public void A_level_name_that_is_not_a_plain_word_never_becomes_a_path(string level)
    {
        var store = AttemptStore.InFolder(_dir, _log);
        Assert.False(store.Add(level, Four, Sample(1)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("Number1")]
    [InlineData("Arabic_Number-0")]
    public void A_plain_level_name_is_stored(string level)
    {
        var store = AttemptStore.InFolder(_dir, _log);
        Assert.True(store.Add(level, Four, Sample(1)));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_records_fails_the_save_with_one_log_line_and_nothing_else_is_touched()
    {
        File.WriteAllText(Path.Combine(_dir, AttemptStore.FolderName), "a file where the folder should be");
        var store = AttemptStore.InFolder(_dir, _log);
        Assert.False(store.Add("Number4", Four, Sample(1)));
        Assert.False(store.Add("Number4", Four, Sample(2)));
        Assert.Single(_lines.Lines);
        Assert.Equal("a file where the folder should be", File.ReadAllText(Path.Combine(_dir, AttemptStore.FolderName)));
    }
}
