using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Ui;

/// <summary>
/// What of a gesture the world sees once the interface has had the pointer: a press the interface takes is its
/// own until the release, so a button or a panel over the world never leaves a mark on what lies below.
/// </summary>
public sealed class InterfacePointerTests : IDisposable
{
    /// <summary>A world component that notes what the primary pointer did in each frame, as a stroke tool reads it.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            var input = World.Input;
            var parts = new List<string>();
            if (input.GetPointerDown(0)) parts.Add("down");
            if (input.GetPointerHeld(0)) parts.Add("held");
            if (input.GetPointerUp(0)) parts.Add("up");
            if (input.Touches.Any(t => t.Id == 0)) parts.Add("touch");
            if (parts.Count > 0) Seen.Add(string.Join("+", parts));
        }
    }

    /// <summary>Stands in for a full-screen advert that takes every frame's input while it is up.</summary>
    private sealed class Cover : IScreenOverlay
    {
        public bool Up;
        public bool CoversWorld => Up;
        public bool Update(float realSeconds, InputState input) => Up;
        public RectF? FindControl(string name) => null;
    }

    private static readonly Vector2 OnButton = new(100, 100);
    private static readonly Vector2 OnLowButtonUnderVeil = new(100, 300);
    private static readonly Vector2 OnLowButtonBesideVeil = new(100, 600);
    private static readonly Vector2 OnFaded = new(600, 100);
    private static readonly Vector2 Beside = new(900, 400);

    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly Watcher _watcher;
    private readonly Cover _cover = new();
    private readonly SceneObject _modal;
    private readonly List<string> _clicks = new();

    public InterfacePointerTests()
    {
        _world.Services.Add<IScreenOverlay>(_cover);
        _watcher = _world.CreateObject("Painter").AddComponent<Watcher>();

        var canvas = _world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "Button", OnButton);
        AddButton(canvas, "UnderVeil", OnLowButtonUnderVeil);
        AddButton(canvas, "BesideVeil", OnLowButtonBesideVeil);
        AddButton(canvas, "Faded", OnFaded).Interactable = false;

        // A modal panel whose veil covers the top half of the screen, with a button of its own on it.
        _modal = _world.CreateObject("Modal");
        _modal.AddComponent(new Canvas { Order = 5, Modal = true });
        var veil = _world.CreateObject("Veil", _modal);
        veil.AddComponent(new UiRect { Size = new Vector2(1280, 400), Anchor = Vector2.Zero, Pivot = Vector2.Zero });
        veil.AddComponent<Image>();
        AddButton(_modal, "OnVeil", new Vector2(900, 100));
        _modal.SetActive(false);

        _host = new HeadlessHost(_world);
        _host.Frame();
    }

    private Button AddButton(SceneObject canvas, string name, Vector2 centre)
    {
        var o = _world.CreateObject(name, canvas);
        o.AddComponent(new UiRect { Size = new Vector2(80, 80), Anchor = Vector2.Zero });
        o.LocalPosition = new Vector3(centre, 0f);
        var button = o.AddComponent<Button>();
        button.Click.AddListener(() => _clicks.Add(name));
        return button;
    }

    /// <summary>Press at one point, one frame held there, one frame moved to another, then the release there.</summary>
    private void Gesture(Vector2 from, Vector2 to)
    {
        _watcher.Seen.Clear();
        _host.Press(from);
        _host.Frame();
        _host.MoveTo(to);
        _host.Frame();
        _host.Release();
    }

    private static readonly string[] WholeGesture = ["down+held+touch", "held+touch", "held+touch", "up+touch"];

    public static TheoryData<string, bool, string?, bool> Gestures => new()
    {
        // where the press starts, whether the modal panel shows, the button clicked, whether the world saw the gesture
        { "on a button, released on it", false, "Button", false },
        { "on a button, dragged off it", false, null, false },
        { "on a faded button", false, null, false },
        { "beside every button", false, null, true },
        { "beside the modal panel's button", true, null, false },
        { "on a lower button under the veil", true, null, false },
        { "on a lower button the veil leaves free", true, "BesideVeil", false },
        { "on the modal panel's own button", true, "OnVeil", false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_press_the_interface_takes_keeps_the_whole_gesture_from_the_world(string start, bool modal, string? clicked, bool worldSees)
    {
        _modal.SetActive(modal);
        _host.Frame();
        var (from, to) = start switch
        {
            "on a button, released on it" => (OnButton, OnButton + new Vector2(10, 10)),
            "on a button, dragged off it" => (OnButton, Beside),
            "on a faded button" => (OnFaded, OnFaded),
            "beside every button" => (Beside, Beside + new Vector2(30, 0)),
            "beside the modal panel's button" => (Beside, Beside),
            "on a lower button under the veil" => (OnLowButtonUnderVeil, OnLowButtonUnderVeil),
            "on a lower button the veil leaves free" => (OnLowButtonBesideVeil, OnLowButtonBesideVeil),
            _ => (new Vector2(900, 100), new Vector2(905, 100)),
        };

        Gesture(from, to);

        Assert.Equal(clicked == null ? [] : [clicked], _clicks);
        Assert.Equal(worldSees ? WholeGesture : [], _watcher.Seen);
        Assert.All(_world.FindComponents<Button>(), b => Assert.False(b.IsPressed));
    }

    [Fact]
    public void A_release_an_overlay_took_ends_the_interface_s_gesture_so_the_next_press_reaches_the_world()
    {
        _host.Press(OnButton);
        _cover.Up = true;
        _host.Release();
        _cover.Up = false;
        _host.Frame();
        Assert.Empty(_clicks);
        Assert.False(_world.FindByName("Button")!.GetComponent<Button>()!.IsPressed);

        Gesture(Beside, Beside);
        Assert.Equal(WholeGesture, _watcher.Seen);
    }

    [Fact]
    public void A_tap_within_one_frame_on_a_button_clicks_it_and_the_world_sees_none_of_it()
    {
        _watcher.Seen.Clear();
        _world.Input.PointerMove(OnButton);
        _world.Input.PointerDown(0);
        _world.Input.PointerUp(0);
        _host.Frame();
        _host.Frame();

        Assert.Equal(["Button"], _clicks);
        Assert.Empty(_watcher.Seen);
    }

    public void Dispose() => _world.Dispose();
}
