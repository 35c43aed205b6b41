/*
 * Checks that StoredSettings recovers lost entries from the last good copy when the settings file
 * is damaged, unreadable or gone. Tests with progress to lose call Play first, which stores eleven
 * entries and opens the folder once more so that the copy exists; they then spoil or delete the
 * settings file and call Open again. The outcome is judged by the values read back, the lines in
 * the in-memory log and the files left in the folder. xUnit makes a new instance for each test,
 * but within one test each Open logs to the same sink, so it is cleared between phases.
 */
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

/// <summary>The last good copy beside the settings file: what a damaged or unreadable file lost comes back from it.</summary>
public sealed class LastGoodCopyTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Lies outside the data folder, so a link in the settings file's place can point at a file
    /// that must stay untouched.
    /// </summary>
    private readonly TempFolder _outside = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public LastGoodCopyTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        _dir.Dispose();
        _outside.Dispose();
    }

    private string SettingsPath => _dir.File(StoredSettings.FileName);

    private string LastGoodPath => SettingsPath + StoredSettings.LastGoodSuffix;

    // A player's progress as the game stores it: eleven entries.
    private static readonly (string Key, int Value)[] Ints =
    [
        ("Points", 300), ("PrizeNotinfication", 1), ("ReviewCounter", 2), ("voice", 1),
        ("level.Number1.completed", 1), ("level.Number1.star_1", 1), ("level.Number1.star_2", 1), ("level.Number1.star_3", 1),
        ("level.Number2.star_1", 1), ("level.Number2.star_2", 1),
    ];
    /// <summary>
    /// The eleventh entry, kept apart from Ints because it is stored as text under "StoreObject".
    /// </summary>
    private const string Prizes = "AhQAAAAJAAA=";

    private StoredSettings Open() => StoredSettings.Open(_dir.Path, _log);

    /// <summary>
    /// Leaves a sound settings file and an equal last good copy. The first Open finds no file to
    /// copy, so the second one, after the writes, is what creates the copy; without it the recovery
    /// tests would have nothing to recover from.
    /// </summary>
    private void Play()
    {
        var settings = Open();
        foreach (var (key, value) in Ints) settings.SetInt(key, value);
        settings.SetString("StoreObject", Prizes);
        Open(); // the next start finds the file sound and keeps it as the last good copy
        _lines.Clear();
    }

    /// <summary>
    /// The fallback of -1 differs from each stored number, so a missing entry fails here instead of
    /// passing as a default.
    /// </summary>
    private static void AssertAllThere(StoredSettings settings)
    {
        foreach (var (key, value) in Ints) Assert.True(value == settings.GetInt(key, -1), $"{key} is {settings.GetInt(key, -1)}");
        Assert.Equal(Prizes, settings.GetString("StoreObject"));
    }

    [Fact]
    public void One_damaged_byte_loses_no_entry()
    {
        Play();
        var bytes = File.ReadAllBytes(SettingsPath);
        // Pins the layout the next step relies on: brace 0, newline 1, two spaces 2 and 3, opening
        // quote 4, the six letters 5 to 10, closing quote 11.
        Assert.Equal("{\n  \"Points\"", System.Text.Encoding.ASCII.GetString(bytes, 0, 12));
        // 0x22 becomes 0xA2, which no longer ends the string, so the key runs on into the text
        // after it.
        bytes[11] ^= 0x80; // the quote that closes "Points"
        File.WriteAllBytes(SettingsPath, bytes);

        var settings = Open();

        AssertAllThere(settings);
        // Ten kept and one filled in make up the eleven entries Play stored.
        Assert.Contains(_lines.Lines, l => l.Contains("10 readable entries kept, 1 filled in from the last good copy " + LastGoodPath));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir.Path, "*.damaged-*"))));
        // The damaged file never becomes the last good copy; the mended one does at the next start.
        Assert.NotEqual(bytes, File.ReadAllBytes(LastGoodPath));
        _lines.Clear();
        AssertAllThere(Open());
        Assert.Empty(_lines.Lines);
        Assert.Equal(File.ReadAllBytes(SettingsPath), File.ReadAllBytes(LastGoodPath));
    }

    /// <summary>
    /// The first text picks the case in the test's switch, the second is a piece of the reason
    /// expected in the log. The two must be kept in step with the switch labels.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "a named pipe", "a named pipe, not a regular file" },
        { "a link to a device", "leads out of the data folder, to /dev/zero" },
        { "a link to a file outside", "leads out of the data folder" },
        { "a file over the bound", "more than the 1048576" },
        { "a folder", "a folder, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task A_file_that_must_not_be_read_is_moved_aside_whole_and_the_last_good_copy_stands_in(string what, string why)
    {
        Play();
        string outsideFile = _outside.File("theirs.json");
        File.WriteAllText(outsideFile, "{ }");
        // The name has to be free before a pipe, link or folder can be created under it.
        File.Delete(SettingsPath);
        switch (what)
        {
            case "a named pipe": SpecialFiles.MakePipe(SettingsPath); break;
            case "a link to a device": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            case "a link to a file outside": File.CreateSymbolicLink(SettingsPath, outsideFile); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(SettingsPath, "inside")); break;
            // 2 << 20 is 2097152 characters, twice the bound of 1048576. "Points" is 5 here but
            // 300 in the copy, so AssertAllThere also shows that nothing was taken from the
            // oversized file.
            case "a file over the bound":
                // Sound JSON, but one value of about two megabytes, as a runaway write might leave.
                File.WriteAllText(SettingsPath, $"{{ \"Points\": {{ \"int\": 5 }}, \"big\": {{ \"text\": \"{new string('x', 2 << 20)}\" }} }}");
                break;
        }

        // A start that hangs on the pipe fails here instead of hanging the run.
        var settings = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));

        AssertAllThere(settings);
        Assert.Single(_lines.Lines, l => l.Contains(SettingsPath + " is not read: ") && l.Contains(why));
        Assert.Contains(_lines.Lines, l => l.Contains("11 filled in from the last good copy"));
        // Looks for entries of any type, since in the folder case what was moved aside is itself a
        // folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "*.damaged-*"));
        // A link target is expected in just the two link cases, which shows that the link itself
        // was moved and not a copy of what it points to.
        Assert.Equal(what.StartsWith("a link", StringComparison.Ordinal), new FileInfo(aside).LinkTarget != null);
        // The game goes on storing in a plain file of its own; what lies outside is untouched.
        settings.SetInt("Points", 350);
        Assert.Equal("{ }", File.ReadAllText(outsideFile));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        _lines.Clear();
        Assert.Equal(350, Open().GetInt("Points"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_file_gone_from_beside_its_last_good_copy_comes_back_from_it_and_the_copy_is_not_overwritten()
    {
        Play();
        var lastGood = File.ReadAllBytes(LastGoodPath);
        File.Delete(SettingsPath);

        var settings = Open();

        AssertAllThere(settings);
        Assert.Single(_lines.Lines, l => l.Contains($"{SettingsPath} is missing") && l.Contains("11 entries filled in from the last good copy " + LastGoodPath));
        // Written back at once: a later start finds it sound, and the copy still holds the progress meanwhile.
        Assert.Equal(lastGood, File.ReadAllBytes(LastGoodPath));
        _lines.Clear();
        settings = Open();
        AssertAllThere(settings);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_first_start_with_neither_file_starts_empty_and_says_nothing()
    {
        var settings = Open();

        Assert.False(settings.HasKey("Points"));
        Assert.Empty(_lines.Lines);
        // Opening alone creates no settings file; in these tests one appears once a value is set
        // or entries are recovered.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_missing_last_good_copy_fills_in_nothing_and_a_damaged_one_gives_what_it_still_holds()
    {
        // The entry is cut off before its closing brace, so it is not readable, and no copy exists
        // yet to supply it.
        File.WriteAllText(SettingsPath, "{ \"Points\": { \"int\": 1");
        Assert.False(Open().HasKey("Points"));
        Assert.DoesNotContain(_lines.Lines, l => l.Contains("filled in"));

        // Also removes what the first Open set aside or wrote, so the second half starts from the
        // two files made below.
        foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        // Each file holds one whole entry before its damage: "voice" comes from the copy and
        // "ReviewCounter" from the settings file, while "Points", cut off in the copy, comes from
        // neither.
        File.WriteAllText(LastGoodPath, "{ \"voice\": { \"int\": 1 }, \"Points\": { \"int\": 9");
        File.WriteAllText(SettingsPath, "{ \"ReviewCounter\": { \"int\": 3 }, #");
        _lines.Clear();

        var settings = Open();

        Assert.Equal(3, settings.GetInt("ReviewCounter"));
        Assert.Equal(1, settings.GetInt("voice"));
        Assert.False(settings.HasKey("Points"));
        Assert.Contains(_lines.Lines, l => l.Contains($"The last good copy {LastGoodPath} of the stored settings is damaged too"));
    }
}
