using System.Diagnostics;
using Raylib_cs;
using StarTrace.Desktop.Audio;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Input;
using StarTrace.Desktop.Options;
using StarTrace.Desktop.Scripting;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Scenes;
using StarTrace.Services.Application;

namespace StarTrace.Desktop.Window;

/// <summary>
/// The window and its loop: polls input between frames, runs the world's frame, and draws only when something on
/// screen may have changed. A still screen keeps its last frame and the loop sleeps out the rest of each 1/60 s, so an
/// idle game costs next to nothing even on software OpenGL.
/// </summary>
public sealed class DesktopHost : IScriptTarget, IFrameRenderer, IDisposable
{
    public const string Title = "StarTrace";

    /// <summary>When this variable is set, the program prints <see cref="FirstFrameMarker"/> once its first frame is on screen.</summary>
    public const string FirstFrameVariable = "STARTRACE_FIRST_FRAME";
    public const string FirstFrameMarker = "first-frame";

    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How often input is polled between frames: eight times a frame costs about a hundredth of a core.</summary>
    private const double PollSeconds = 0.002;

    /// <summary>
    /// How often input is polled while nobody has touched the game for a while: the X server's button counts still
    /// catch a quick tap between two polls, so this only has to keep up with the pointer's moves.
    /// </summary>
    private const double RestPollSeconds = 0.008;

    /// <summary>A still screen is shown again this often anyway, in case something outside the game spoiled it.</summary>
    private const double RefreshSeconds = 1.0;

    /// <summary>While nobody touches the game, what moves by itself (an idle loop, a pulse) is drawn at this rate.</summary>
    private const double RestFrameSeconds = 1.0 / 20.0;

    /// <summary>Input this recent keeps drawing at the full rate.</summary>
    private const double BusySeconds = 0.5;

    /// <summary>How long past its beat a frame may wait for the pointer's next event while the pointer is held down.</summary>
    private const double InputWaitSeconds = FrameSeconds;

    /// <summary>When this variable is set, the program prints "draws WHOLE DAMAGE" once a second: the frames drawn whole and those drawn only where something changed, so far.</summary>
    public const string DrawCountVariable = "STARTRACE_DRAW_COUNTS";

    /// <summary>The colour of the one pixel that tells whether the back buffer keeps its picture across a swap.</summary>
    private static readonly Color ProbeColor = new(3, 141, 77, 255);

    private readonly DesktopOptions _options;
    private readonly string _contentRoot;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ScreenKeepAwake _keepAwake;
    private readonly Log _log;
    private World? _world;
    private SceneRenderer? _renderer;
    private TextFonts? _fonts;
    /// <summary>Made before the window so that the world's worker can decode the first pictures; the renderer owns it once made.</summary>
    private TextureCache? _textures;
    private Task<IAudioOutput>? _audioTask;
    private IAudioOutput? _audio;
    private Letterbox _letterbox;
    private Letterbox _drawnLetterbox;
    private long _drawnVersion = -1;
    private double _lastDraw = double.NegativeInfinity;
    private bool _drewThisFrame;
    private double _lastInput = double.NegativeInfinity;
    private bool _pointerWaitedInVain;
    private string? _shownScene;
    private bool? _keepsBackBuffer;
    private bool _probeOnScreen;
    private long _wholeDraws, _damageDraws;
    private double _lastCountReport;
    private readonly bool _reportCounts = Environment.GetEnvironmentVariable(DrawCountVariable) is not null;
    private bool _announcedFirstFrame;
    private string? _screenshotPath;

    /// <param name="log">The backend's own log (missing pictures, sounds, the font, no sound device).</param>
    public DesktopHost(DesktopOptions options, string contentRoot, ScreenKeepAwake keepAwake, Log log)
    {
        _log = log;
        _options = options;
        _contentRoot = contentRoot;
        _keepAwake = keepAwake;
    }

    public World World => _world ?? throw new InvalidOperationException("the window runs no world yet");
    public double Now => _clock.Elapsed.TotalSeconds;
    public bool ScreenshotPending => _screenshotPath != null;
    public string? ScreenshotError { get; private set; }

    /// <summary>Puts text on the system clipboard; the desktop's sharing bridge copies the store link through it.</summary>
    public static void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        ScreenshotError = null;
    }

    /// <summary>
    /// Starts preparing the font on workers, so that it is under way while the window opens. The sound device is
    /// opened only after the first frame (<see cref="StartOpeningSound"/>): opening it beside the window held both
    /// up; the world's sources wait for it (<see cref="AudioSystem.AwaitOutput"/>).
    /// </summary>
    public void StartPreparing()
    {
        _fonts = TextFonts.Start(Path.Combine(_contentRoot, "fonts", TextDrawer.FontFile), _log);
        _textures = new TextureCache(Path.Combine(_contentRoot, "images"), _log);
        QuietSoundLibrary.Install();
    }

    /// <summary>
    /// Decodes the pictures the first scene starts with, on the world's worker while the window opens, so that the
    /// first frame only uploads them.
    /// </summary>
    public void DecodeFirstPictures(World world)
    {
        var textures = _textures ?? throw new InvalidOperationException("Call StartPreparing first");
        foreach (var name in PicturePreparer.PicturesOf(world.Roots)) textures.Decode(name);
        _fonts!.Prepare(TextPreparer.TextsOf(world.Roots));
    }

    private void StartOpeningSound() =>
        _audioTask ??= Task.Run(() => RaylibAudioOutput.Create(QuietSoundLibrary.OpenDevice(), Path.Combine(_contentRoot, "sounds"), _log));

    /// <summary>Gives the world the sound device once it is open; on the world's thread.</summary>
    private void AttachSound(World world)
    {
        if (_audio != null || _audioTask is not { IsCompleted: true } task) return;
        _audio = task.GetAwaiter().GetResult();
        world.Audio.Output = _audio;
    }

    /// <summary>Opens the window (on the main thread); false, with a message, when there is no display.</summary>
    public bool OpenWindow()
    {
        if (_fonts == null) throw new InvalidOperationException("Call StartPreparing first");
        if (!OpenWindow(_options)) return false;
        _renderer = new SceneRenderer(_contentRoot, _fonts, _log, _textures);
        return true;
    }

    /// <summary>Runs a world, its first scene loaded, until the window closes or the script ends; returns the exit status.</summary>
    public int Run(World world, ScriptRunner? script)
    {
        if (_renderer == null) throw new InvalidOperationException("Open the window first");
        _world = world;
        world.Scenes.AddPreparer(_renderer.Preparer);
        world.Scenes.AddPreparer(new TextPreparer(_fonts!));
        _letterbox = CurrentLetterbox();
        var loop = new FrameLoop(world);
        using var input = new RaylibInputReader(world.Input, pointer: script == null);
        var application = world.Services.Get<ApplicationHost>();
        AfterSwap(world);
        double last = Now;
        double deadline = last;
        while (true)
        {
            double frameStart = Now;
            deadline = NextBeat(deadline, frameStart);
            _letterbox = CurrentLetterbox();
            input.DeliverFrame();
            if (Raylib.WindowShouldClose() || application?.QuitRequested == true) return 0;
            if (script != null && !script.BeforeFrame())
            {
                // Said once: the log's console sink already prints error lines to standard error.
                if (script.Error != null) world.Log.Error("Script stopped: " + script.Error);
                return script.ExitCode ?? 0;
            }

            _drewThisFrame = false;
            AttachSound(world);
            loop.RunFrame((float)(frameStart - last), this);
            last = frameStart;
            AfterSwap(world);
            (_audio as RaylibAudioOutput)?.Update();
            _keepAwake.Tick(frameStart);
            // Drawing ended with a poll of its own; its events must be read before the next poll replaces them.
            if (_drewThisFrame) input.Read(_letterbox);
            deadline = AwaitFrame(deadline, input, scripted: script != null);
        }
    }

    /// <summary>
    /// Waits until the next frame is due and returns the moment its beat counts from. Frames come on the beat, but
    /// while the pointer is held down a frame that would bring nothing new waits for the pointer's next event, up to
    /// <see cref="InputWaitSeconds"/>, and starts as it arrives; after a wait in vain the next event starts a frame at
    /// once. Ink then follows the pen by the frame's own work, not by where in the beat the event happened to fall;
    /// a pen that moves every frame never waits, and one that stops lets what moves by itself go on at half the rate.
    /// A script's frames keep the beat.
    /// </summary>
    private double AwaitFrame(double beat, RaylibInputReader input, bool scripted)
    {
        bool early = !scripted && _pointerWaitedInVain;
        _pointerWaitedInVain = false;
        if (PollUntil(beat, input, endOnPointer: early)) return Now;
        if (scripted || !input.PointerHeld || input.HasPendingPointer) return beat;
        double end = Now + InputWaitSeconds;
        while (!input.HasPendingPointer && Now < end)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Read(_letterbox);
        }
        _pointerWaitedInVain = !input.HasPendingPointer;
        return Now;
    }

    /// <summary>
    /// Once a new scene is swapped in (and for the first one), before its first drawing: the renderer lets go of what
    /// the screens around no longer use. The old scene's objects are garbage then and a pause of a few milliseconds
    /// goes unseen, so a full, compacting collection gives back the memory they held; a family played through then
    /// does not leave the managed heap's budget grown by every level on the way.
    /// </summary>
    private void AfterSwap(World world)
    {
        string scene = world.Scenes.CurrentSceneName;
        if (scene == _shownScene) return;
        bool first = _shownScene == null;
        _shownScene = scene;
        _renderer!.SceneSwapped(scene, Now);
        if (!first) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>
    /// The moment the frame that starts now must end: frames keep a fixed beat, so a late wake-up is made up by the
    /// next frame instead of adding to every frame's length. A frame that starts more than a whole frame late starts
    /// the beat afresh rather than hurrying the ones after it.
    /// </summary>
    internal static double NextBeat(double previous, double frameStart)
    {
        double next = previous + FrameSeconds;
        return next > frameStart ? next : frameStart + FrameSeconds;
    }

    /// <summary>
    /// Polls input for the rest of the frame's time, far more often than frames run, so that a quick press and its
    /// release mostly reach different polls and every one is queued in order. Sleeps come in whole milliseconds:
    /// while someone is drawing, the last one of the frame is waited out with yields so the frame starts on time;
    /// at rest it is slept through, since the beat absorbs the overshoot and a still screen must cost nothing.
    /// With <paramref name="endOnPointer"/>, a pointer event ends it early; true when one did.
    /// </summary>
    private bool PollUntil(double end, RaylibInputReader input, bool endOnPointer)
    {
        while (true)
        {
            Raylib.PollInputEvents();
            input.Read(_letterbox);
            if (endOnPointer && input.HasPendingPointer) return true;
            double rest = end - Now;
            if (rest <= 0) return false;
            bool busy = Now - _lastInput <= BusySeconds;
            double step = input.CountsRawButtons && !busy ? RestPollSeconds : PollSeconds;
            if (rest > step) Thread.Sleep(TimeSpan.FromSeconds(step));
            else if (busy && rest < 0.001) Thread.Yield();
            else Thread.Sleep(busy ? (int)(rest * 1000) : (int)Math.Ceiling(rest * 1000));
        }
    }

    /// <summary>
    /// Frame phase 8: draws only when the picture may differ from the one on screen, and then, where the back
    /// buffer keeps its picture across a swap, only the rectangles that changed. While nobody touches the game,
    /// what moves by itself is drawn at <see cref="RestFrameSeconds"/>, so an idle loop costs little.
    /// </summary>
    void IFrameRenderer.Render(World world)
    {
        double now = Now;
        if (world.Input.Changed) _lastInput = now;
        ReportCounts(now);
        if (_renderer == null) return;
        _renderer.TrimHeapIfDue(now);
        bool changed = world.ChangeVersion != _drawnVersion
            || world.Input.Changed
            || world.Scenes.IsLoadingInBackground
            || _letterbox != _drawnLetterbox
            || _screenshotPath != null;
        bool refresh = now - _lastDraw >= RefreshSeconds;
        if (!changed && !refresh)
        {
            // A frame that draws nothing takes one picture decoded ahead to the GPU, so the scene that needs it finds it there.
            _renderer.UploadOnePicture(now);
            return;
        }
        bool atRest = now - _lastInput > BusySeconds && _letterbox == _drawnLetterbox && _screenshotPath == null;
        // Half a frame of slack: frames at rest wake up to a millisecond late, which must not push every third frame to the fourth.
        if (changed && atRest && now - _lastDraw < RestFrameSeconds - FrameSeconds / 2)
        {
            _renderer.UploadOnePicture(now);
            return;
        }

        bool whole = _screenshotPath != null || _keepsBackBuffer != true;
        if (_probeOnScreen)
        {
            _probeOnScreen = false;
            _keepsBackBuffer = ReadProbe();
            _log.Info(_keepsBackBuffer == true
                ? "The back buffer keeps its picture: only what changes is drawn"
                : "The back buffer does not keep its picture: every change is drawn whole");
            whole = true;
        }

        DrawnPart part;
        if (!changed && !whole)
        {
            // Nothing changed: showing the kept picture again is enough.
            Raylib.BeginDrawing();
            part = DrawnPart.Nothing;
        }
        else
        {
            part = _renderer.Draw(world, _letterbox, now, onlyDamage: !whole);
            if (part == DrawnPart.Nothing)
            {
                _drawnVersion = world.ChangeVersion;
                return;
            }
        }
        if (part == DrawnPart.Whole) _wholeDraws++;
        else if (part == DrawnPart.Damage) _damageDraws++;
        if (_screenshotPath != null) SaveScreenshot(_screenshotPath);
        if (_keepsBackBuffer == null && part == DrawnPart.Whole)
        {
            // One pixel, drawn over for good by the next whole frame, tells after the swap whether the buffer kept it.
            Raylib.DrawRectangle(0, 0, 1, 1, ProbeColor);
            _probeOnScreen = true;
        }
        Raylib.EndDrawing();

        _drawnVersion = world.ChangeVersion;
        _drawnLetterbox = _letterbox;
        _lastDraw = now;
        _drewThisFrame = true;
        if (!_announcedFirstFrame)
        {
            _announcedFirstFrame = true;
            StartupJitProfile.FirstFrameShown();
            AnnounceFirstFrame();
            StartOpeningSound();
            _renderer.PrepareAfterFirstFrame();
        }
    }

    private static bool ReadProbe()
    {
        var image = Raylib.LoadImageFromScreen();
        var c = Raylib.GetImageColor(image, 0, 0);
        Raylib.UnloadImage(image);
        return c.R == ProbeColor.R && c.G == ProbeColor.G && c.B == ProbeColor.B;
    }

    private void ReportCounts(double now)
    {
        if (!_reportCounts || now - _lastCountReport < 1.0) return;
        _lastCountReport = now;
        Console.Out.WriteLine($"draws {_wholeDraws} {_damageDraws}");
        Console.Out.Flush();
    }

    private void SaveScreenshot(string path)
    {
        _screenshotPath = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"cannot write the screenshot '{path}': {e.Message}";
            return;
        }
        // The frame is still in the back buffer: flush raylib's batch and read it before the swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) ScreenshotError = $"cannot write the screenshot '{path}'";
    }

    internal static void AnnounceFirstFrame()
    {
        if (Environment.GetEnvironmentVariable(FirstFrameVariable) is null) return;
        Console.Out.WriteLine(FirstFrameMarker);
        Console.Out.Flush();
    }

    private static Letterbox CurrentLetterbox() => Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Opens the game's window: resizable, vsync asked for, Escape left to the game as its back key. False (with a message) when there is no display.</summary>
    internal static bool OpenWindow(DesktopOptions options)
    {
        if (!X11.TryConnect(out var probe))
        {
            Console.Error.WriteLine("StarTrace: no window can be opened: no X display answers (DISPLAY is " +
                (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set") + ")");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        var size = options.WindowSize ?? (options.Fullscreen ? (0, 0) : ((int)DesignScreen.Width, (int)DesignScreen.Height));
        Raylib.InitWindow(size.Width, size.Height, Title);
        X11.Disconnect(probe);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("StarTrace: no window could be opened");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // The loop paces itself so that it can sleep instead of drawing.
        Raylib.SetTargetFPS(0);
        return true;
    }

    public void Dispose()
    {
        if (_renderer != null) _renderer.Dispose();
        else _textures?.Dispose();
        _renderer = null;
        _textures = null;
        _fonts?.Dispose();
        _fonts = null;
        if (_world != null) _world.Audio.Output = null;
        _audio ??= _audioTask?.GetAwaiter().GetResult();
        if (_audio is IDisposable d) d.Dispose();
        _audio = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
