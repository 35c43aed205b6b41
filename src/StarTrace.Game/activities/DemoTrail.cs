using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// The line a demo hand leaves behind on its first walk, as if it drew what the child is to draw: its line
/// renderer grows after the <see cref="Walker"/> and stays as a faint guide until the child starts a stroke of
/// their own. A later walk of the same hand (shown again) draws nothing more.
/// </summary>
public sealed class DemoTrail : Component
{
    /// <summary>The hand; it draws while it walks its path.</summary>
    public FollowThePath? Walker;

    private LineRenderer? _line;
    private bool _drawn;

    protected override void OnStart()
    {
        _line = GetComponent<LineRenderer>();
        if (_line != null) _line.PositionCount = 0;
    }

    protected override void OnFrame()
    {
        if (LineCreator.Inestance(World)?.activeLine != null)
        {
            Object.SetActive(false);
            return;
        }
        if (_drawn || _line == null || Walker is not { IsAlive: true, Object.ActiveInHierarchy: true } walker) return;
        var at = new Vector3(walker.Object.Position.X, walker.Object.Position.Y, 0f);
        int n = _line.PositionCount;
        // Points as far apart as a stroke's, and the walk's very end wherever it falls.
        float moved = n == 0 ? float.PositiveInfinity : Vector3.Distance(at, _line.GetPosition(n - 1));
        if (moved > Line.MinStep || (walker.Finished && moved > 0f))
        {
            _line.PositionCount = n + 1;
            _line.SetPosition(n, at);
        }
        if (walker.Finished) _drawn = true;
    }
}
