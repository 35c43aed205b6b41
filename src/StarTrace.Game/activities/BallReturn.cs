using System.Numerics;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// Gives a ball that was let go and missed another chance: once it has left the screen, or has lain still
/// for <see cref="RestSeconds"/> somewhere short of the goal, it is put back where it waited, with its body as
/// it was, so the child can draw more and press Play again; the demo hand, where there is one, shows the ramp
/// again. Nothing happens once the level has ended.
/// </summary>
public sealed class BallReturn : Component
{
    public Body2D? rb;

    /// <summary>The hand that showed a ramp at the start; it walks the ramp once more each time the ball comes back.</summary>
    public StrokeDemo? Demo;

    /// <summary>How long a ball that was let go may lie still before it comes back.</summary>
    public float RestSeconds = 2f;

    /// <summary>How far (world units) the ball may drift and still count as lying still.</summary>
    public float StillDistance = 0.05f;

    /// <summary>How far past the edge of the screen (world units) the ball must be before it counts as gone.</summary>
    public float Margin = 0.6f;

    /// <summary>Times the ball came back (tests read it).</summary>
    public int Returns { get; private set; }

    private Vector3 _start;
    private float _startRotation;
    private BodyKind _startKind;
    private Vector3 _restingAt;
    private float _still;

    protected override void OnStart()
    {
        _start = Object.LocalPosition;
        _startRotation = Object.LocalRotation;
        _startKind = rb?.Kind ?? BodyKind.Static;
        _restingAt = Object.Position;
    }

    protected override void OnFrame()
    {
        if (rb == null || rb.Kind == _startKind || LevelEnded()) return;
        var at = Object.Position;
        if (Vector3.Distance(at, _restingAt) > StillDistance)
        {
            _restingAt = at;
            _still = 0f;
        }
        else
        {
            _still += World.Time.DeltaTime;
        }
        if (OffScreen(at) || _still >= RestSeconds) Return();
    }

    /// <summary>Puts the ball back where it waited, held as it was before Play.</summary>
    public void Return()
    {
        if (rb != null) rb.Kind = _startKind;
        Object.LocalPosition = _start;
        Object.LocalRotation = _startRotation;
        _restingAt = Object.Position;
        _still = 0f;
        Returns++;
        Demo?.ShowStroke(0);
    }

    private bool LevelEnded() => GameController.Instance(World)?.lastPoint is { ActiveSelf: true };

    private bool OffScreen(Vector3 at)
    {
        var camera = OrthoCamera.Main(World);
        if (camera == null) return false;
        float margin = Margin * camera.PixelsPerUnit;
        var p = camera.WorldToScreenPoint(at);
        return p.X < -margin || p.X > DesignScreen.Width + margin || p.Y < -margin || p.Y > DesignScreen.Height + margin;
    }
}
