using System.Diagnostics;
using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Ui;

namespace StarTrace.Tools;

/// <summary>
/// A child at the controls, at simulated time in the headless host: random taps, strokes, drags, key presses,
/// button clicks and waits over whatever scene is showing, and now and then a jump to any scene of the content.
/// Shared by the short run in the tests and the long one in the benchmarks.
/// </summary>
public sealed class RandomPlay
{
    private static readonly Key[] Keys = [Key.Escape, Key.Space, Key.Enter, Key.A, Key.One, Key.Left, Key.Backspace];

    private readonly HeadlessHost _host;
    private readonly Random _random;
    private readonly string[] _scenes;

    public RandomPlay(HeadlessHost host, int seed, IEnumerable<string> scenes)
    {
        _host = host;
        _random = new Random(seed);
        _scenes = scenes.ToArray();
    }

    public long Actions { get; private set; }
    public long SceneJumps { get; private set; }
    public long Frames => _host.World.Time.FrameCount;
    public int MostLiveObjects { get; private set; }

    /// <summary>Every scene that was showing after some action.</summary>
    public SortedSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>The scene names of a content folder (its scenes/*.json).</summary>
    public static IEnumerable<string> ScenesOf(string contentRoot) =>
        Directory.GetFiles(ContentFolders.Folder(contentRoot, ContentFolders.Scenes), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal);

    /// <summary>Plays until <paramref name="simulatedSeconds"/> of game time have passed.</summary>
    public void PlayFor(double simulatedSeconds)
    {
        long frames = (long)(simulatedSeconds / _host.FrameTime);
        long end = Frames + frames;
        while (Frames < end) Step();
    }

    /// <summary>One action and the frames it takes.</summary>
    public void Step()
    {
        Actions++;
        int pick = _random.Next(100);
        if (pick < 25) Tap(RandomPoint());
        else if (pick < 45) Stroke();
        else if (pick < 55) Drag();
        else if (pick < 62) _host.PressKey(Keys[_random.Next(Keys.Length)]);
        else if (pick < 85) ClickAnyButton();
        else if (pick < 87) JumpToAnyScene();
        else _host.Frames(_random.Next(1, 240));
        MostLiveObjects = Math.Max(MostLiveObjects, LiveObjects(_host.World));
        if (_host.World.Scenes.CurrentSceneName is { } scene) ScenesSeen.Add(scene);
    }

    public static int LiveObjects(World world)
    {
        int n = 0;
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            n++;
            foreach (var c in o.Children) stack.Push(c);
        }
        return n;
    }

    private Vector2 RandomPoint() => new(_random.NextSingle() * 1280f, _random.NextSingle() * 720f);

    private void Tap(Vector2 at)
    {
        _host.Press(at);
        _host.Frames(_random.Next(0, 20));
        _host.Release();
    }

    // Short wobbly strokes as a small hand makes them, a point a frame.
    private void Stroke()
    {
        var at = RandomPoint();
        _host.Press(at);
        int points = _random.Next(3, 60);
        var heading = new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f);
        for (int i = 0; i < points; i++)
        {
            heading += new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 0.3f;
            at = Vector2.Clamp(at + heading * 25f, Vector2.Zero, new Vector2(1280f, 720f));
            _host.MoveTo(at);
            _host.Frame();
        }
        _host.Release();
    }

    private void Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        _host.Press(from);
        int steps = _random.Next(2, 40);
        for (int i = 1; i <= steps; i++)
        {
            _host.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            _host.Frame();
        }
        _host.Release();
    }

    private void ClickAnyButton()
    {
        var buttons = new List<SceneObject>();
        var stack = new Stack<SceneObject>(_host.World.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() != null) buttons.Add(o);
            foreach (var c in o.Children) stack.Push(c);
        }
        if (buttons.Count == 0)
        {
            _host.Frame();
            return;
        }
        Tap(UiLayout.RectOf(buttons[_random.Next(buttons.Count)]).Center);
    }

    private void JumpToAnyScene()
    {
        SceneJumps++;
        _host.World.Scenes.Load(_scenes[_random.Next(_scenes.Length)]);
        _host.Frames(2);
    }

    /// <summary>Wall time of a run, for the bench's figures.</summary>
    public static TimeSpan Time(Action run)
    {
        var clock = Stopwatch.StartNew();
        run();
        return clock.Elapsed;
    }
}
