using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using static StarTrace.Runtime.Physics2D.EngineMath;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// Trigger overlaps, found by the adapter rather than the engine: after each step every trigger piece asks the
/// engine's broad phase for the pieces near it and tests them exactly, so still triggers and still strokes report
/// too, and the work grows with the triggers and what lies near them, not with the whole scene. A still trigger
/// keeps what it found among still colliders until a collider near it appears, changes, moves or goes; until then
/// each step tests it again only against the colliders of kinematic and dynamic bodies.
/// </summary>
internal sealed class TriggerOverlaps
{
    private const float BoundsSlack = 1e-3f;

    private readonly World _world;
    private readonly IBroadPhase _broadPhase;
    private readonly IReadOnlyList<BodyRecord> _moving;
    private readonly List<ColliderRecord> _triggers = new();
    private readonly List<(ColliderRecord Trigger, ColliderRecord Other)> _pairs = new();
    private readonly BroadPhaseQueryCallback _gatherCallback;
    private readonly Vector2[] _queryShape = new Vector2[ColliderShapes.MaxPieceCorners];
    private readonly Vector2[] _candidateShape = new Vector2[ColliderShapes.MaxPieceCorners];
    private int _stamp;

    // State of the broad-phase query under way (the engine calls back with proxy ids only).
    private ColliderRecord? _queryRecord;
    private int _queryCount;
    private float _queryRadius;

    /// <param name="moving">The adapter's kinematic and dynamic bodies, kept current by it.</param>
    public TriggerOverlaps(World world, IBroadPhase broadPhase, IReadOnlyList<BodyRecord> moving)
    {
        _world = world;
        _broadPhase = broadPhase;
        _moving = moving;
        _gatherCallback = GatherCandidate;
    }

    /// <summary>True while overlap calls are being made; a step asked for from inside one is skipped.</summary>
    public bool Delivering { get; private set; }

    public bool Any => _triggers.Count > 0;

    /// <summary>Marks a collider as a trigger or not, keeping the list of triggers in step.</summary>
    public void SetTrigger(ColliderRecord r, bool trigger)
    {
        r.IsTrigger = trigger;
        if (trigger && r.TriggerSlot < 0)
        {
            r.TriggerSlot = _triggers.Count;
            _triggers.Add(r);
        }
        else if (!trigger && r.TriggerSlot >= 0)
        {
            SwapRemove(_triggers, r.TriggerSlot, static (t, slot) => t.TriggerSlot = slot);
            r.TriggerSlot = -1;
        }
    }

    // ---- gathering ---------------------------------------------------------------------------

    /// <summary>Finds every touching pair of this step.</summary>
    public void Gather()
    {
        _pairs.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            _stamp++;
            if (trigger.CacheValid && trigger.Body.Kind == BodyKind.Static)
            {
                var still = trigger.StillTouching;
                for (int i = 0; i < still.Count; i++)
                {
                    still[i].PairedStamp = _stamp;
                    _pairs.Add((trigger, still[i]));
                }
                PairWithMovingBodies(trigger);
            }
            else
            {
                Search(trigger);
            }
        }
        _queryRecord = null;
    }

    /// <summary>Asks the broad phase for everything near each piece of the trigger and tests it exactly.</summary>
    private void Search(ColliderRecord trigger)
    {
        trigger.StillTouching.Clear();
        trigger.Body.Engine.GetTransform(out var xf);
        _queryRecord = trigger;
        _queryRadius = trigger.Radius;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var pieces = trigger.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            for (int k = 0; k < piece.PartCount; k++)
            {
                var part = piece.Part(k);
                if (part.IsEmpty) continue;
                _queryCount = ToWorld(part, xf, _queryShape);
                var box = Bounds(_queryShape.AsSpan(0, _queryCount), _queryRadius);
                min = Vector2.Min(min, ToNumerics(box.LowerBound));
                max = Vector2.Max(max, ToNumerics(box.UpperBound));
                _broadPhase.Query(_gatherCallback, ref box);
            }
        }
        trigger.BoundsMin = min;
        trigger.BoundsMax = max;
        trigger.CacheValid = trigger.Body.Kind == BodyKind.Static;
    }

    private bool GatherCandidate(int proxyId)
    {
        if (_broadPhase.GetProxy(proxyId).Fixture.Tag is not ShapePiece piece) return true;
        var me = _queryRecord!;
        var other = piece.Owner;
        if (!Pairable(me, other)) return true;
        other.Body.Engine.GetTransform(out var xf);
        if (PartsTouch(_queryShape.AsSpan(0, _queryCount), _queryRadius, piece, xf))
        {
            other.PairedStamp = _stamp;
            _pairs.Add((me, other));
            if (other.Body.Kind == BodyKind.Static) me.StillTouching.Add(other);
        }
        return true;
    }

    /// <summary>
    /// Two triggers would find each other from both sides; the pair belongs to the one attached first.
    /// A collider already paired with this trigger in this step is not tested again.
    /// </summary>
    private bool Pairable(ColliderRecord me, ColliderRecord other) =>
        other.Body != me.Body && !(other.IsTrigger && other.Id < me.Id) && other.PairedStamp != _stamp;

    /// <summary>A still trigger with a valid cache tests only the colliders of kinematic and dynamic bodies, which may have moved.</summary>
    private void PairWithMovingBodies(ColliderRecord trigger)
    {
        if (_moving.Count == 0) return;
        trigger.Body.Engine.GetTransform(out var xf);
        for (int m = 0; m < _moving.Count; m++)
        {
            var body = _moving[m];
            if (body == trigger.Body) continue;
            body.Engine.GetTransform(out var bodyXf);
            foreach (var other in body.Colliders)
            {
                if (!other.Attached || !Pairable(trigger, other) || other.Pieces.Count == 0) continue;
                WorldBounds(other, bodyXf, out var min, out var max);
                if (!Overlap(min, max, trigger.BoundsMin, trigger.BoundsMax)) continue;
                if (!PiecesTouch(trigger, xf, other, bodyXf)) continue;
                other.PairedStamp = _stamp;
                _pairs.Add((trigger, other));
            }
        }
    }

    private bool PiecesTouch(ColliderRecord a, in Transform xfA, ColliderRecord b, in Transform xfB)
    {
        foreach (var pa in a.Pieces)
        {
            for (int k = 0; k < pa.PartCount; k++)
            {
                var part = pa.Part(k);
                if (part.IsEmpty) continue;
                int na = ToWorld(part, xfA, _queryShape);
                foreach (var pb in b.Pieces)
                    if (PartsTouch(_queryShape.AsSpan(0, na), a.Radius, pb, xfB)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether a world-space shape touches any part of the piece.</summary>
    private bool PartsTouch(ReadOnlySpan<Vector2> shape, float radius, ShapePiece piece, in Transform xf)
    {
        for (int k = 0; k < piece.PartCount; k++)
        {
            var part = piece.Part(k);
            if (part.IsEmpty) continue;
            int n = ToWorld(part, xf, _candidateShape);
            if (ShapeGeometry.Touch(shape, radius, _candidateShape.AsSpan(0, n), piece.Owner.Radius)) return true;
        }
        return false;
    }

    // ---- what still triggers remember ----------------------------------------------------------

    /// <summary>Drops the cached findings of every still trigger whose searched bounds reach the collider as it stands now.</summary>
    public void ForgetNear(ColliderRecord r)
    {
        if (r.IsTrigger) r.CacheValid = false;
        if (_triggers.Count == 0 || r.Pieces.Count == 0) return;
        r.Body.Engine.GetTransform(out var xf);
        WorldBounds(r, 0, r.Pieces.Count, xf, out var min, out var max);
        ForgetNear(min, max);
    }

    public void ForgetNear(BodyRecord b)
    {
        foreach (var r in b.Colliders) ForgetNear(r);
    }

    /// <summary>Pieces from <paramref name="firstPiece"/> on were just added to a chain or grew; still triggers near them look again.</summary>
    public void ForgetNearNewPieces(ColliderRecord r, int firstPiece)
    {
        if (r.IsTrigger) r.CacheValid = false;
        if (r.Pieces.Count <= firstPiece || _triggers.Count == 0) return;
        r.Body.Engine.GetTransform(out var xf);
        WorldBounds(r, firstPiece, r.Pieces.Count - firstPiece, xf, out var min, out var max);
        ForgetNear(min, max);
    }

    private void ForgetNear(Vector2 min, Vector2 max)
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.CacheValid && Overlap(min, max, trigger.BoundsMin, trigger.BoundsMax)) trigger.CacheValid = false;
        }
    }

    private static void WorldBounds(ColliderRecord r, in Transform xf, out Vector2 min, out Vector2 max) =>
        WorldBounds(r, 0, r.Pieces.Count, xf, out min, out max);

    private static void WorldBounds(ColliderRecord r, int firstPiece, int pieceCount, in Transform xf, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int p = firstPiece; p < firstPiece + pieceCount; p++) GrowBounds(r.Pieces[p], xf, r.Radius + BoundsSlack, ref min, ref max);
    }

    private static bool Overlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y;

    // ---- delivery ------------------------------------------------------------------------------

    /// <summary>
    /// Calls both sides of every pair found in this step. A callback may deactivate or destroy anything:
    /// a pair is delivered only while both of its colliders are still attached.
    /// </summary>
    public void Deliver()
    {
        if (_pairs.Count == 0) return;
        Delivering = true;
        try
        {
            for (int i = 0; i < _pairs.Count; i++)
            {
                var (a, b) = _pairs[i];
                if (!a.Attached || !b.Attached) continue;
                _world.DeliverOverlap(a.Collider.Object, b.Collider);
                if (!a.Attached || !b.Attached) continue;
                _world.DeliverOverlap(b.Collider.Object, a.Collider);
            }
        }
        finally
        {
            Delivering = false;
        }
    }

    public void Clear()
    {
        _triggers.Clear();
        _pairs.Clear();
    }
}
