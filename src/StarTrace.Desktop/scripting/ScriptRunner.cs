using System.Numerics;
using StarTrace.Desktop.Input;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Scripting;

/// <summary>What a running script needs from the window.</summary>
public interface IScriptTarget
{
    World World { get; }

    /// <summary>Real seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>Asks for the next drawn frame to be saved as a PNG; the result lands in <see cref="ScreenshotError"/>.</summary>
    void RequestScreenshot(string path);

    /// <summary>
    /// Asks for the window to be saved as the X server shows it after the next frame, and again after that frame is
    /// drawn whole (the same name with "-whole"); the result lands in <see cref="ScreenshotError"/>.
    /// </summary>
    void RequestRedrawCheck(string path);

    /// <summary>True while a screenshot or a redraw check waits for its frame.</summary>
    bool ScreenshotPending { get; }

    /// <summary>Null when the last screenshot was written; otherwise why not.</summary>
    string? ScreenshotError { get; }
}

/// <summary>
/// Plays a parsed script against the window, one step before each frame. Events go straight into the
/// world's input, in design pixels; every command waits for at least one frame so the next one sees its effect
/// (a press and its release never share a frame).
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly string _file;
    private readonly IScriptTarget _target;
    private readonly IEnumerator<bool> _steps;
    private readonly Action<World, int>? _layInk;

    /// <param name="layInk">Lays the given number of finished ink segments for the ink command; without it the command is refused.</param>
    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, string file, IScriptTarget target, Action<World, int>? layInk = null)
    {
        _commands = commands;
        _file = file;
        _target = target;
        _layInk = layInk;
        _steps = Steps().GetEnumerator();
    }

    /// <summary>Set once the script has ended: 0 after quit or the last command, 2 after an error.</summary>
    public int? ExitCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Runs the script up to its next frame boundary; false once it has ended.</summary>
    public bool BeforeFrame()
    {
        if (ExitCode != null) return false;
        try
        {
            if (_steps.MoveNext()) return true;
            ExitCode ??= 0;
        }
        catch (ScriptException e)
        {
            Error = e.Message;
            ExitCode = 2;
        }
        return false;
    }

    private IEnumerable<bool> Steps()
    {
        var input = _target.World.Input;
        foreach (var c in _commands)
        {
            switch (c.Verb)
            {
                case ScriptVerb.Wait:
                    double until = _target.Now + c.Seconds;
                    do yield return true; while (_target.Now < until);
                    break;
                case ScriptVerb.Frames:
                    for (int i = 0; i < c.Count; i++) yield return true;
                    break;
                case ScriptVerb.Move:
                case ScriptVerb.WorldMove:
                    input.PointerMove(c.Verb == ScriptVerb.Move ? c.To : WorldToDesign(c.To));
                    yield return true;
                    break;
                case ScriptVerb.Down:
                    input.PointerDown(0);
                    yield return true;
                    break;
                case ScriptVerb.Up:
                    input.PointerUp(0);
                    yield return true;
                    break;
                case ScriptVerb.Drag:
                case ScriptVerb.WorldDrag:
                    bool world = c.Verb == ScriptVerb.WorldDrag;
                    var from = world ? WorldToDesign(c.From) : c.From;
                    var to = world ? WorldToDesign(c.To) : c.To;
                    foreach (var step in Drag(from, to, c.Seconds)) yield return step;
                    break;
                case ScriptVerb.Key:
                    KeyNames.TryGet(c.Text, out var key);
                    var gameKey = KeyNames.ToGameKey(key);
                    if (gameKey != Runtime.Input.Key.None) input.KeyDown(gameKey);
                    yield return true;
                    break;
                case ScriptVerb.Click:
                    var centre = ControlCentre(c);
                    input.PointerMove(centre);
                    yield return true;
                    input.PointerDown(0);
                    yield return true;
                    input.PointerUp(0);
                    yield return true;
                    break;
                case ScriptVerb.Screenshot:
                case ScriptVerb.RedrawCheck:
                    if (c.Verb == ScriptVerb.Screenshot) _target.RequestScreenshot(Path.GetFullPath(c.Text));
                    else _target.RequestRedrawCheck(Path.GetFullPath(c.Text));
                    do yield return true; while (_target.ScreenshotPending);
                    if (_target.ScreenshotError != null) throw new ScriptException(_file, c.Line, _target.ScreenshotError);
                    break;
                case ScriptVerb.Ink:
                    if (_layInk == null) throw new ScriptException(_file, c.Line, "this game lays no ink from a script");
                    _layInk(_target.World, c.Count);
                    yield return true;
                    break;
                case ScriptVerb.Scene:
                    // As a level tap loads it: in the background, the running scene kept until it is ready.
                    if (!_target.World.Scenes.Exists(c.Text)) throw new ScriptException(_file, c.Line, $"there is no scene named '{ErrorText.Cut(c.Text)}'");
                    _target.World.Scenes.LoadInBackground(c.Text);
                    do yield return true; while (_target.World.Scenes.IsLoadingInBackground);
                    break;
                case ScriptVerb.Quit:
                    ExitCode = 0;
                    yield break;
            }
        }
    }

    private IEnumerable<bool> Drag(Vector2 from, Vector2 to, float seconds)
    {
        var input = _target.World.Input;
        input.PointerMove(from);
        input.PointerDown(0);
        yield return true;
        double start = _target.Now;
        float t;
        do
        {
            t = seconds <= 0f ? 1f : (float)Math.Min(1.0, (_target.Now - start) / seconds);
            input.PointerMove(Vector2.Lerp(from, to, t));
            yield return true;
        }
        while (t < 1f);
        input.PointerUp(0);
        yield return true;
    }

    private Vector2 WorldToDesign(Vector2 world)
    {
        var cam = OrthoCamera.Main(_target.World);
        return cam != null ? cam.WorldToScreenPoint(new Vector3(world, 0f)) : DesignScreen.DefaultWorldToScreen(world);
    }

    private Vector2 ControlCentre(ScriptCommand c)
    {
        // A control of the screen overlay (the advert's close control) comes before the world's.
        if (_target.World.Services.Get<IScreenOverlay>()?.FindControl(c.Text) is { } shown) return shown.Center;
        var obj = _target.World.FindByName(c.Text);
        if (obj == null || UiLayout.CanvasOf(obj) == null)
            throw new ScriptException(_file, c.Line, $"there is no active control named '{ErrorText.Cut(c.Text)}'");
        return UiLayout.RectOf(obj).Center;
    }
}
