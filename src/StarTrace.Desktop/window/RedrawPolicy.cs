using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Runtime;

namespace StarTrace.Desktop.Window;

/// <summary>
/// Frame phase 8 in the window: draws only when the picture may differ from the one on screen, and then, where the
/// back buffer keeps its picture across a swap, only the rectangles that changed. While nobody touches the game,
/// what moves by itself is drawn at <see cref="RestFrameSeconds"/>, so an idle loop costs little. Screenshots and
/// redraw checks are taken here, from the frame they ask for.
/// </summary>
internal sealed class RedrawPolicy(SceneRenderer renderer, Log log)
{
    /// <summary>A still screen is shown again this often anyway, in case something outside the game spoiled it.</summary>
    private const double RefreshSeconds = 1.0;

    /// <summary>While nobody touches the game, what moves by itself (an idle loop, a pulse) is drawn at this rate.</summary>
    private const double RestFrameSeconds = 1.0 / 20.0;

    /// <summary>When this variable is set, the program prints "draws WHOLE DAMAGE" once a second: the frames drawn whole and those drawn only where something changed, so far.</summary>
    public const string DrawCountVariable = "STARTRACE_DRAW_COUNTS";

    /// <summary>The colour of the one pixel that tells whether the back buffer keeps its picture across a swap.</summary>
    private static readonly Color ProbeColor = new(3, 141, 77, 255);

    private readonly bool _reportCounts = Environment.GetEnvironmentVariable(DrawCountVariable) is not null;
    private Letterbox _drawnLetterbox;
    private long _drawnVersion = -1;
    private double _lastDraw = double.NegativeInfinity;
    private bool? _keepsBackBuffer;
    private bool _probeOnScreen;
    private long _wholeDraws, _damageDraws;
    private double _lastCountReport;
    private string? _screenshotPath;
    private string? _checkPath;

    public bool ScreenshotPending => _screenshotPath != null || _checkPath != null;

    /// <summary>Null when the last screenshot or redraw check was written; otherwise why not.</summary>
    public string? ScreenshotError { get; private set; }

    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        ScreenshotError = null;
    }

    public void RequestRedrawCheck(string path)
    {
        _checkPath = path;
        ScreenshotError = null;
    }

    /// <summary>Draws what the frame needs; true when a frame was drawn and shown (its swap polled input too).</summary>
    public bool Render(World world, Letterbox letterbox, double now, double lastInput)
    {
        bool drew = RenderFrame(world, letterbox, now, lastInput);
        if (_checkPath == null) return drew;
        CheckRedraw(world, letterbox, now);
        return true;
    }

    private bool RenderFrame(World world, Letterbox letterbox, double now, double lastInput)
    {
        ReportCounts(now);
        renderer.TrimHeapIfDue(now);
        bool changed = world.ChangeVersion != _drawnVersion
            || world.Input.Changed
            || world.Scenes.IsLoadingInBackground
            || letterbox != _drawnLetterbox
            || _screenshotPath != null;
        bool refresh = now - _lastDraw >= RefreshSeconds;
        if (!changed && !refresh && _checkPath == null)
        {
            // A frame that draws nothing takes one picture decoded ahead to the GPU, so the scene that needs it finds it
            // there, or else makes a shader left for later.
            if (!renderer.UploadOnePicture(now)) renderer.PrepareStrokesIfDue(now);
            return false;
        }
        bool atRest = now - lastInput > FramePacer.BusySeconds && letterbox == _drawnLetterbox && _screenshotPath == null && _checkPath == null;
        // Half a frame of slack: frames at rest wake up to a millisecond late, which must not push every third frame to the fourth.
        if (changed && atRest && now - _lastDraw < RestFrameSeconds - FramePacer.FrameSeconds / 2)
        {
            renderer.UploadOnePicture(now);
            return false;
        }

        bool whole = _screenshotPath != null || _keepsBackBuffer != true;
        if (_probeOnScreen)
        {
            _probeOnScreen = false;
            _keepsBackBuffer = ReadProbe();
            log.Info(_keepsBackBuffer == true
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
            part = renderer.Draw(world, letterbox, now, onlyDamage: !whole);
            if (part == DrawnPart.Nothing)
            {
                _drawnVersion = world.ChangeVersion;
                return false;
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
        _drawnLetterbox = letterbox;
        _lastDraw = now;
        return true;
    }

    /// <summary>
    /// Saves the window as X shows it after this frame's drawing, then draws the same frame whole and saves that as X
    /// shows it too (the same name with "-whole"): the two differ where a partial redraw left something behind.
    /// </summary>
    private void CheckRedraw(World world, Letterbox letterbox, double now)
    {
        string path = _checkPath!;
        _checkPath = null;
        string whole = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-whole.png");
        XScreenGrab.WaitForShownFrame();
        ScreenshotError = XScreenGrab.SaveWindow(path);
        if (ScreenshotError != null) return;
        renderer.Draw(world, letterbox, now, onlyDamage: false);
        Raylib.EndDrawing();
        XScreenGrab.WaitForShownFrame();
        ScreenshotError = XScreenGrab.SaveWindow(whole);
    }

    /// <summary>
    /// Reads the probe pixel back: only the window's leftmost column of pixels, whose top row it is, rather than
    /// megabytes of the whole window for one pixel.
    /// </summary>
    private static unsafe bool ReadProbe()
    {
        int height = Math.Max(1, Raylib.GetRenderHeight());
        // Handed over top row first; four bytes a pixel.
        byte* column = Rlgl.ReadScreenPixels(1, height);
        if (column == null) return false;
        bool kept = column[0] == ProbeColor.R && column[1] == ProbeColor.G && column[2] == ProbeColor.B;
        Raylib.MemFree(column);
        return kept;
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
}
