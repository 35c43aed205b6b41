using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Demo;

/// <summary>Draws strokes with the pointer: a press inside the drawing area starts one, moving extends it, release ends it.</summary>
public sealed class DemoLine : Component
{
    /// <summary>Where a stroke may start, in design pixels (top left corner and size).</summary>
    public Vector2 AreaPosition = new(0f, 0f);
    public Vector2 AreaSize = new(1280f, 540f);

    public float Width = 0.2f;
    public Rgba Color = new(40, 90, 220);

    /// <summary>Points closer than this to the last one (world units) are not kept.</summary>
    public float MinDistance = 0.1f;

    private LineRenderer? _stroke;

    protected override void OnFrame()
    {
        var input = World.Input;
        var screen = input.PointerPosition;
        if (input.GetPointerDown(0) && InArea(screen)) Begin(World.ScreenToWorld(screen));
        else if (_stroke != null && _stroke.IsAlive && input.GetPointerHeld(0)) Extend(World.ScreenToWorld(screen));
        if (input.GetPointerUp(0)) _stroke = null;
    }

    private bool InArea(Vector2 p) =>
        p.X >= AreaPosition.X && p.Y >= AreaPosition.Y && p.X <= AreaPosition.X + AreaSize.X && p.Y <= AreaPosition.Y + AreaSize.Y;

    private void Begin(Vector2 at)
    {
        var obj = World.CreateObject("Stroke", Object);
        _stroke = obj.AddComponent<LineRenderer>();
        _stroke.Width = Width;
        _stroke.Color = Color;
        _stroke.SetPositions([new Vector3(at, 0f)]);
    }

    private void Extend(Vector2 at)
    {
        var stroke = _stroke!;
        var last = stroke.GetPosition(stroke.PositionCount - 1);
        if (Vector2.Distance(new Vector2(last.X, last.Y), at) <= MinDistance) return;
        stroke.PositionCount++;
        stroke.SetPosition(stroke.PositionCount - 1, new Vector3(at, 0f));
    }
}
