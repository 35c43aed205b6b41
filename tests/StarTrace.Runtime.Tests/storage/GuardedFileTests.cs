/*
 * Checks which paths GuardedFile agrees to read or write in, using real files, links, pipes and
 * devices of a Unix system. Each test gets a data folder inside one temporary folder and a second
 * temporary folder that stands for everywhere else. Lay builds the named situation and returns the
 * path to read, and ReadWithin does the reading under a time limit. A situation is named both in
 * Cases and in Lay, and the two spellings must match.
 */
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Runtime.Tests.Storage;

public sealed class GuardedFileTests : IDisposable
{
    /// <summary>
    /// The bound in bytes for most readings here. One expected reason in Cases quotes the number
    /// 64, so both have to change together.
    /// </summary>
    private const int Max = 64;

    private readonly TempFolder _root = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _root.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// One level below the temporary folder, so that a link can climb out of the data folder with
    /// ".." and come back.
    /// </summary>
    private string Data => Path.Combine(_root.Path, "data");

    /// <summary>
    /// Runs for every single case, since xUnit makes a new instance each time; no layout meets
    /// leftovers of another.
    /// </summary>
    public GuardedFileTests() => Directory.CreateDirectory(Data);

    // Each case lays out something at data/x (and maybe more) and says what reading it must give.
    public static TheoryData<string, GuardedReadOutcome, string> Cases => new()
    {
        { "a small file", GuardedReadOutcome.Read, "" },
        { "a file of exactly the bound", GuardedReadOutcome.Read, "" },
        { "a file one byte over the bound", GuardedReadOutcome.Refused, "more than the 64" },
        { "nothing", GuardedReadOutcome.Missing, "" },
        { "a dangling link", GuardedReadOutcome.Missing, "" },
        { "a dangling link leading outside", GuardedReadOutcome.Refused, "out of the data folder" },
        { "a folder", GuardedReadOutcome.Refused, "a folder, not a regular file" },
        { "a named pipe", GuardedReadOutcome.Refused, "a named pipe, not a regular file" },
        { "a link to a device", GuardedReadOutcome.Refused, "out of the data folder, to /dev/zero" },
        { "a link to a file outside", GuardedReadOutcome.Refused, "out of the data folder" },
        { "a link to a file inside", GuardedReadOutcome.Read, "" },
        { "links inside that end outside", GuardedReadOutcome.Refused, "out of the data folder" },
        { "a file in a folder linked from outside", GuardedReadOutcome.Refused, "out of the data folder" },
        { "a relative link up and back in", GuardedReadOutcome.Read, "" },
        { "a loop of links", GuardedReadOutcome.Failed, "loop" },
    };

    /// <summary>
    /// Compares outcome, reason and bytes for one situation, then asks Inspect about the same path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_regular_files_within_the_bound_and_inside_the_data_folder_are_read(string layout, GuardedReadOutcome expected, string reason)
    {
        // The returned path is used instead of a fixed one because one layout puts the file at
        // data/sub/x.
        string x = Lay(layout);

        var read = ReadWithin(x, Data);

        Assert.True(expected == read.Outcome, $"{layout}: {read.Outcome} ({read.Reason})");
        Assert.Contains(reason, read.Reason);
        if (read.Outcome == GuardedReadOutcome.Read) Assert.Equal(File.ReadAllBytes(x), read.Bytes);
        else Assert.Null(read.Bytes);
        // Looking gives the same answer as reading, without the bytes.
        var look = GuardedFile.Inspect(x, Max, Data);
        // Inspect has no outcome for a readable file: it returns null there. Otherwise it must
        // agree with the reading, also for Missing and Failed.
        Assert.Equal(expected == GuardedReadOutcome.Read ? null : expected, look?.Outcome);
    }

    /// <summary>
    /// Passing null lifts the limit on where a link may lead, but not the one on the kind of file.
    /// /dev/zero never ends, so it has to be refused for what it is.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_links_are_followed_but_devices_and_pipes_are_still_refused()
    {
        var device = ReadWithin("/dev/zero", null);
        Assert.Equal(GuardedReadOutcome.Refused, device.Outcome);
        Assert.Contains("a character device", device.Reason);

        File.WriteAllText(_outside.File("f"), "far");
        File.CreateSymbolicLink(_root.File("link"), _outside.File("f"));
        Assert.Equal("far"u8.ToArray(), ReadWithin(_root.File("link"), null).Bytes);
    }

    [Fact]
    public void A_file_that_says_it_is_empty_is_read_to_its_end()
    {
        // The kernel's files report no size; a reader that trusts the size reads nothing.
        var read = GuardedFile.Read("/proc/self/status", 1 << 20);
        Assert.Equal(GuardedReadOutcome.Read, read.Outcome);
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(read.Bytes!));
        // The same file with a bound of 16 is refused although its reported size is zero, so the
        // bound has to hold for the bytes that actually arrive.
        Assert.Equal(GuardedReadOutcome.Refused, GuardedFile.Read("/proc/self/status", 16).Outcome);
    }

    /// <summary>
    /// FolderRefusal returns null for an acceptable folder and otherwise the reason against it.
    /// </summary>
    [Fact]
    public void A_folder_to_write_in_must_lead_nowhere_outside_the_data_folder()
    {
        Directory.CreateDirectory(Path.Combine(Data, "inside"));
        Directory.CreateSymbolicLink(Path.Combine(Data, "out"), _outside.Path);
        File.WriteAllText(Path.Combine(Data, "file"), "");

        Assert.Null(GuardedFile.FolderRefusal(Path.Combine(Data, "inside"), Data));
        // Neither part of this path exists yet, and that is no obstacle: the folder may be created
        // later.
        Assert.Null(GuardedFile.FolderRefusal(Path.Combine(Data, "not yet", "deeper"), Data));
        Assert.Contains("out of the data folder", GuardedFile.FolderRefusal(Path.Combine(Data, "out"), Data));
        // "new" does not exist, but the link above it already leads outside. The existing part of
        // a path must be followed even when its end is missing.
        Assert.Contains("out of the data folder", GuardedFile.FolderRefusal(Path.Combine(Data, "out", "new"), Data));
        Assert.Contains("not a folder", GuardedFile.FolderRefusal(Path.Combine(Data, "file"), Data));
    }

    /// <summary>
    /// The path and the data folder are both given through the link. The real location of the file
    /// has to be compared with the real location of the folder; resolving only one of them would
    /// make an inside file look like an outside one.
    /// </summary>
    [Fact]
    public void The_data_folder_itself_may_be_a_link()
    {
        Directory.CreateSymbolicLink(_root.File("linked"), Data);
        string linked = _root.File("linked");
        File.WriteAllText(Path.Combine(Data, "x"), "kept");

        Assert.Equal("kept"u8.ToArray(), ReadWithin(Path.Combine(linked, "x"), linked).Bytes);
        Assert.Null(GuardedFile.FolderRefusal(Path.Combine(linked, "attempts"), linked));
    }

    /// <summary>
    /// Builds one situation and returns the path to be read, normally data/x. An unknown name
    /// throws, so a misspelt case fails instead of passing as "nothing".
    /// </summary>
    private string Lay(string layout)
    {
        string x = Path.Combine(Data, "x");
        switch (layout)
        {
            case "a small file": File.WriteAllText(x, "{ }"); break;
            case "a file of exactly the bound": File.WriteAllBytes(x, new byte[Max]); break;
            // 65 bytes, one more than the 64 that the case above may still read.
            case "a file one byte over the bound": File.WriteAllBytes(x, new byte[Max + 1]); break;
            case "nothing": break;
            case "a dangling link": File.CreateSymbolicLink(x, Path.Combine(Data, "gone")); break;
            case "a dangling link leading outside": File.CreateSymbolicLink(x, _outside.File("gone")); break;
            case "a folder": Directory.CreateDirectory(x); break;
            // Nothing writes to this pipe, so simply opening it for reading would block.
            case "a named pipe": SpecialFiles.MakePipe(x); break;
            case "a link to a device": File.CreateSymbolicLink(x, "/dev/zero"); break;
            case "a link to a file outside":
                File.WriteAllText(_outside.File("f"), "not ours");
                File.CreateSymbolicLink(x, _outside.File("f"));
                break;
            case "a link to a file inside":
                File.WriteAllText(Path.Combine(Data, "real"), "ours");
                File.CreateSymbolicLink(x, Path.Combine(Data, "real"));
                break;
            case "links inside that end outside":
                File.WriteAllText(_outside.File("f"), "not ours");
                File.CreateSymbolicLink(Path.Combine(Data, "hop"), _outside.File("f"));
                // A relative target is resolved from the link's own folder, so x leads to data/hop
                // and from there outside. Checking only the first step would find nothing wrong.
                File.CreateSymbolicLink(x, "hop");
                break;
            case "a file in a folder linked from outside":
                File.WriteAllText(_outside.File("x"), "not ours");
                // Here the file itself is no link; it is a folder on the way to it that leads
                // outside.
                Directory.CreateSymbolicLink(Path.Combine(Data, "sub"), _outside.Path);
                x = Path.Combine(Data, "sub", "x");
                break;
            case "a relative link up and back in":
                File.WriteAllText(Path.Combine(Data, "real"), "ours");
                // From the data folder this goes up to the temporary folder and back down to
                // data/real. The end of the path counts, not the ".." in it.
                File.CreateSymbolicLink(x, Path.Combine("..", "data", "real"));
                break;
            case "a loop of links":
                // x leads to y and y back to x, so there is no file at the end. This is expected
                // as Failed, not as Missing.
                File.CreateSymbolicLink(x, "y");
                File.CreateSymbolicLink(Path.Combine(Data, "y"), "x");
                break;
            default: throw new ArgumentException(layout);
        }
        return x;
    }

    // A reader that blocks on a pipe would hang the run: give it a writer and fail instead.
    private static GuardedRead ReadWithin(string path, string? within)
    {
        // The reading runs on another thread so that this one can stop waiting after 20 seconds.
        // An exception in it comes out of Wait and fails the test as well.
        var reading = Task.Run(() => GuardedFile.Read(path, Max, within));
        if (reading.Wait(TimeSpan.FromSeconds(20))) return reading.Result;
        // Frees the stuck reader before the test fails, so that its thread does not stay blocked.
        SpecialFiles.ReleasePipe(path);
        Assert.Fail($"reading {path} hung");
        // Never reached, because Assert.Fail throws; the compiler still asks for a value.
        return default;
    }
}
