using System.Diagnostics;
using Raylib_cs;
using StarTrace.Desktop.Audio;
using StarTrace.Desktop.Drawing;
using StarTrace.Desktop.Input;
using StarTrace.Desktop.Scripting;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Desktop.Window;

/// <summary>
/// The window and its loop: opens the window while the font and the first pictures are readied on workers, then runs
/// the world's frames on the <see cref="FramePacer"/>'s beat and draws them through the <see cref="RedrawPolicy"/>,
/// which draws only when something on screen may have changed. A still screen keeps its last frame and the loop
/// sleeps out the rest of each 1/60 s, so an idle game costs next to nothing even on software OpenGL.
/// </summary>
public sealed class DesktopHost : IScriptTarget, IFrameRenderer, IDisposable
{
    public const string Title = "StarTrace";

    /// <summary>The window's icon, in content/images; the desktop entry's icon is drawn from the same picture.</summary>
    public const string IconPicture = "app_icon";

    /// <summary>When this variable is set, the program prints <see cref="FirstFrameMarker"/> once its first frame is on screen.</summary>
    public const string FirstFrameVariable = "STARTRACE_FIRST_FRAME";
    public const string FirstFrameMarker = "first-frame";

    private readonly string _contentRoot;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ScreenKeepAwake _keepAwake;
    private readonly Log _log;
    private readonly DrawerTable _drawers;
    private World? _world;
    private SceneRenderer? _renderer;
    private RedrawPolicy? _redraw;
    private FramePacer? _pacer;
    private TextFonts? _fonts;
    /// <summary>Made before the window so that the world's worker can decode the first pictures; the renderer owns it once made.</summary>
    private TextureCache? _textures;
    private Task<IAudioOutput>? _audioTask;
    private Task<Image?>? _icon;
    private IAudioOutput? _audio;
    private Letterbox _letterbox;
    private bool _drewThisFrame;
    private string? _shownScene;
    private bool _announcedFirstFrame;
    private readonly ManagedHeapTrim _managedTrim = new();

    /// <param name="log">The backend's own log (missing pictures, sounds, the font, no sound device).</param>
    /// <param name="drawers">What draws each kind of thing on screen; the host owns it.</param>
    internal DesktopHost(string contentRoot, ScreenKeepAwake keepAwake, Log log, DrawerTable drawers)
    {
        _log = log;
        _contentRoot = contentRoot;
        _keepAwake = keepAwake;
        _drawers = drawers;
    }

    /// <summary>Whether the first screen may draw crayon lines; false leaves their shader for a later screen.</summary>
    public bool FirstScreenDrawsInk { get; init; } = true;

    public World World => _world ?? throw new InvalidOperationException("the window runs no world yet");
    public double Now => _clock.Elapsed.TotalSeconds;
    public bool ScreenshotPending => _redraw?.ScreenshotPending == true;
    public string? ScreenshotError => _redraw?.ScreenshotError;

    public void RequestScreenshot(string path) => Redraw.RequestScreenshot(path);

    public void RequestRedrawCheck(string path) => Redraw.RequestRedrawCheck(path);

    private RedrawPolicy Redraw => _redraw ?? throw new InvalidOperationException("Open the window first");

    /// <summary>Puts text on the system clipboard; the desktop's sharing bridge copies the store link through it.</summary>
    public static void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// Starts preparing the font on workers, so that it is under way while the window opens. The sound device is
    /// opened only after the first frame (<see cref="StartOpeningSound"/>): opening it beside the window held both
    /// up; the world's sources wait for it (<see cref="AudioSystem.AwaitOutput"/>).
    /// </summary>
    public void StartPreparing()
    {
        _fonts = TextFonts.Start(Path.Combine(ContentFolders.Folder(_contentRoot, ContentFolders.Fonts), TextDrawer.FontFile), _log);
        _textures = new TextureCache(ContentFolders.Folder(_contentRoot, ContentFolders.Images), _log);
        var iconPath = Path.Combine(ContentFolders.Folder(_contentRoot, ContentFolders.Images), IconPicture + ".png");
        _icon = Task.Run(() => DecodeIcon(iconPath));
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
        _audioTask ??= Task.Run(() => RaylibAudioOutput.Open(ContentFolders.Folder(_contentRoot, ContentFolders.Sounds), _log));

    /// <summary>Gives the world the sound device once it is open; on the world's thread.</summary>
    private void AttachSound(World world)
    {
        if (_audio != null || _audioTask is not { IsCompleted: true } task) return;
        _audio = task.GetAwaiter().GetResult();
        world.Audio.Output = _audio;
    }

    /// <summary>
    /// The window is open (<see cref="OpenWindow(WindowSettings)"/>, on the main thread, while this host was made and
    /// started preparing on a worker): the drawing can begin; on the window's thread.
    /// </summary>
    public void WindowOpened()
    {
        if (_fonts == null || _textures == null) throw new InvalidOperationException("Call StartPreparing first");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Open the window first");
        // The world's worker may still be decoding into the cache, which the renderer owns from now on.
        _renderer = new SceneRenderer(new DrawingTools(_textures, new TextDrawer(_fonts, _log)), _drawers);
        _redraw = new RedrawPolicy(_renderer, _log);
    }

    /// <summary>The window's icon, decoded on a worker; null (with an error line) when the picture is missing or bad.</summary>
    private Image? DecodeIcon(string path)
    {
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (!Raylib.IsImageValid(image))
        {
            _log.Error($"The window icon {path} is missing or not a picture");
            return null;
        }
        // The window system takes 8-bit RGBA only.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Gives the window the game's icon for the title bar and the task switcher, once; on the window's thread.</summary>
    private void SetIcon()
    {
        var icon = _icon?.GetAwaiter().GetResult();
        _icon = null;
        if (icon is not { } image) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Runs a world, its first scene loaded, until the window closes, the game asks to quit or the script ends;
    /// returns the exit status.
    /// </summary>
    public int Run(World world, ScriptRunner? script, Func<bool> quitRequested)
    {
        if (_renderer == null) throw new InvalidOperationException("Open the window first");
        _world = world;
        world.Scenes.AddPreparer(_renderer.Preparer);
        world.Scenes.AddPreparer(new TextPreparer(_fonts!));
        _letterbox = CurrentLetterbox();
        var loop = new FrameLoop(world);
        using var input = new RaylibInputReader(world.Input, pointer: script == null);
        _pacer = new FramePacer(input, () => Now, scripted: script != null) { Letterbox = _letterbox };
        AfterSwap(world);
        double last = Now;
        double started = last;
        double deadline = last;
        while (true)
        {
            double frameStart = Now;
            deadline = FramePacer.NextBeat(deadline, frameStart);
            _letterbox = CurrentLetterbox();
            _pacer.Letterbox = _letterbox;
            input.DeliverFrame();
            if (Raylib.WindowShouldClose() || quitRequested()) return 0;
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
            // The start counts as input: the first frames are not held up by a collection.
            _managedTrim.Tick(frameStart, Math.Max(_pacer.LastInput, started), !world.Scenes.PreparedAhead.IsCompleted);
            // Drawing ended with a poll of its own; its events must be read before the next poll replaces them.
            if (_drewThisFrame) input.Read(_letterbox);
            deadline = _pacer.AwaitFrame(deadline);
        }
    }

    /// <summary>
    /// Once a new scene is swapped in (and for the first one), before its first drawing: the renderer lets go of what
    /// the screens around no longer use. The old scene's objects are garbage then and a pause of a few milliseconds
    /// goes unseen, so a full, compacting collection gives back the memory they held, and the collector's spare room
    /// with it; a family played through then does not leave the managed heap's budget grown by every level on the way.
    /// The first screen's first frames are not held up: its collection waits until it has settled.
    /// </summary>
    private void AfterSwap(World world)
    {
        string scene = world.Scenes.CurrentSceneName;
        if (scene == _shownScene) return;
        bool first = _shownScene == null;
        _shownScene = scene;
        _renderer!.SceneSwapped(scene, Now);
        if (first) _managedTrim.FirstScreenShown(Now);
        else _managedTrim.Collect();
    }

    /// <summary>Frame phase 8: the redraw policy draws what the frame needs; the first frame shown starts what waited for it.</summary>
    void IFrameRenderer.Render(World world)
    {
        double now = Now;
        if (world.Input.Changed) _pacer?.InputChanged(now);
        if (_redraw == null) return;
        if (!_redraw.Render(world, _letterbox, now, _pacer?.LastInput ?? double.NegativeInfinity)) return;
        _drewThisFrame = true;
        if (_announcedFirstFrame) return;
        _announcedFirstFrame = true;
        StartupJitProfile.FirstFrameShown();
        // Off the way to the first frame: the picture was decoded meanwhile, and the window system only takes it.
        SetIcon();
        AnnounceFirstFrame();
        StartOpeningSound();
        _renderer!.PrepareAfterFirstFrame(FirstScreenDrawsInk);
    }

    internal static void AnnounceFirstFrame()
    {
        if (Environment.GetEnvironmentVariable(FirstFrameVariable) is null) return;
        Console.Out.WriteLine(FirstFrameMarker);
        Console.Out.Flush();
    }

    private static Letterbox CurrentLetterbox() => Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Opens the game's window: resizable, vsync asked for, Escape left to the game as its back key. False (with a message) when there is no display.</summary>
    internal static bool OpenWindow(WindowSettings settings)
    {
        if (!X11.TryConnect(out var probe))
        {
            Console.Error.WriteLine($"{ProgramInfo.CommandName}: no window can be opened: no X display answers (DISPLAY is " +
                (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"'{d}'" : "not set") + ")");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (settings.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        var size = settings.Size ?? (settings.Fullscreen ? (0, 0) : ((int)DesignScreen.Width, (int)DesignScreen.Height));
        Raylib.InitWindow(size.Width, size.Height, Title);
        X11.Disconnect(probe);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{ProgramInfo.CommandName}: no window could be opened");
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
        if (_icon is { IsCompletedSuccessfully: true, Result: { } unused }) Raylib.UnloadImage(unused);
        _icon = null;
        if (_renderer != null) _renderer.Dispose();
        else
        {
            _textures?.Dispose();
            _drawers.Dispose();
        }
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
