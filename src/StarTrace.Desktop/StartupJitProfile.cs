using System.Runtime;
using System.Runtime.CompilerServices;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;

namespace StarTrace.Desktop;

/// <summary>
/// The JIT's start-up profile, kept in the cache folder: each launch compiles, on a background thread while the
/// window opens, the methods the last launch needed up to its first frame, so that the window's thread mostly finds
/// them compiled when it gets there. What is recorded is the start up to the first frame, or a little past it. A
/// native build has nothing to compile and keeps no profile; an unusable cache folder only means no profile. The
/// runtime reads and writes the file itself, so it is looked at first as every kept file is read
/// (<see cref="GuardedFile"/>): a profile that is no regular file, is over <see cref="MaxBytes"/> or is reached
/// through a link out of the cache folder is neither used nor written this launch, with one log line.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Largest profile used: one is some tens of kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Whether an earlier profile was there (null when no profile is kept this launch), and why not.</summary>
    private static Task<(bool? Earlier, string? Refusal)>? _started;

    private static readonly TimeSpan RewriteDelay = TimeSpan.FromSeconds(2);

    /// <summary>Starts replaying the last launch's profile and recording this one's, on a worker.</summary>
    public static void Start(UserFolders? folders)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || folders == null) return;
        _started = Task.Run(() =>
        {
            string dir = folders.Cache;
            try
            {
                Directory.CreateDirectory(dir);
                // Earlier versions kept it in the data folder; one that cannot be moved is only made again.
                UserFolders.MoveOnce(FileName, folders.Data, dir, out _);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ((bool?)null, (string?)null); }
            var path = Path.Combine(dir, FileName);
            var look = GuardedFile.Inspect(path, MaxBytes, dir);
            if (look is { Outcome: GuardedReadOutcome.Refused or GuardedReadOutcome.Failed })
                return (null, $"The JIT start-up profile {path} is not used: {look.Value.Reason}");
            bool earlier = look == null && new FileInfo(path).Length > 0;
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
            return (earlier, null);
        });
    }

    /// <summary>Writes to <paramref name="log"/>, once the profile has been looked at, why it is not used, if it is not.</summary>
    public static void ReportTo(Log log) =>
        _started?.ContinueWith(t => { if (t.Result.Refusal is { } why) log.Error(why); }, TaskContinuationOptions.OnlyOnRanToCompletion);

    /// <summary>
    /// Ends the recording, which writes the profile (some 10 ms). Without an earlier profile it is written at once, so
    /// that even a launch ended right after its first frame leaves one for the next. Otherwise it is rewritten on a
    /// worker a little later, off the start's way: a launch ended before that keeps the earlier one whole.
    /// </summary>
    public static void FirstFrameShown()
    {
        var started = _started;
        _started = null;
        if (started is not { IsCompletedSuccessfully: true } || started.Result.Earlier is not { } earlier) return;
        if (earlier) Task.Delay(RewriteDelay).ContinueWith(_ => Stop(), TaskScheduler.Default);
        else Stop();
    }

    // An empty name ends the recording and writes what it holds.
    private static void Stop() => ProfileOptimization.StartProfile(null);
}
