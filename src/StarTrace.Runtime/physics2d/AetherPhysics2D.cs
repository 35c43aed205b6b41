using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// The runtime's 2D physics on Aether.Physics2D.
/// <para>Every object with attached colliders gets one engine body (static unless a <see cref="Body2D"/> says
/// otherwise) and every convex piece of its colliders one fixture: a chain gets one fixture per segment, so a
/// stroke that grows only adds its new segments.</para>
/// <para>The engine makes contacts only when a dynamic body takes part, and trigger pieces are kept out of its
/// contact solver altogether. Overlaps are found here instead: after each step every trigger piece asks the
/// engine's broad phase for the pieces near it and tests them exactly, so still triggers and still strokes report
/// too, and the work grows with the triggers and what lies near them, not with the whole scene. A still trigger
/// keeps what it found among still colliders until a collider near it appears, changes, moves or goes; until then
/// each step tests it again only against the colliders of kinematic and dynamic bodies.</para>
/// </summary>
public sealed class AetherPhysics2D : IPhysics2D
{
    private const float Density = 1f;
    private const float SmallestRadius = 1e-3f;
    private const float PickSlack = 1e-4f;
    private const float BoundsSlack = 1e-3f;

    private readonly World _world;
    private readonly AetherWorld _engine;
    private readonly IBroadPhase _broadPhase;
    private readonly Dictionary<SceneObject, BodyRecord> _byObject = new();
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<BodyRecord> _moving = new();
    private readonly List<ColliderRecord> _triggers = new();
    private readonly List<(ColliderRecord Trigger, ColliderRecord Other)> _pairs = new();
    private readonly BroadPhaseQueryCallback _gatherCallback;
    private readonly BroadPhaseQueryCallback _pickCallback;
    private readonly Vector2[] _queryShape = new Vector2[ColliderShapes.MaxPieceCorners];
    private readonly Vector2[] _candidateShape = new Vector2[ColliderShapes.MaxPieceCorners];
    private int _nextId;
    private int _stamp;
    private bool _delivering;

    // State of the broad-phase query under way (the engine calls back with proxy ids only).
    private ColliderRecord? _queryRecord;
    private int _queryCount;
    private float _queryRadius;
    private Vector2 _pickPoint;
    private ColliderRecord? _pickBest;
    private float _pickDepth;

    public AetherPhysics2D(World world)
    {
        _world = world;
        _engine = new AetherWorld(new AetherVector2(0f, -9.8f));
        _broadPhase = _engine.ContactManager.BroadPhase;
        _gatherCallback = GatherCandidate;
        _pickCallback = PickCandidate;
    }

    public Vector2 Gravity
    {
        get => ToNumerics(_engine.Gravity);
        set => _engine.Gravity = ToEngine(value);
    }

    // ---- colliders come and go ---------------------------------------------------------------

    public void Attach(Collider2D collider)
    {
        if (collider.Handle is ColliderRecord { Attached: true } || !collider.IsActiveAndEnabled) return;
        var body = BodyFor(collider.Object);
        var record = new ColliderRecord(collider, body, ++_nextId);
        body.Colliders.Add(record);
        collider.Handle = record;
        Build(record);
        ForgetNear(record);
        ShapesChanged(body);
    }

    public void Detach(Collider2D collider)
    {
        if (collider.Handle is not ColliderRecord record || !record.Attached) return;
        ForgetNear(record);
        record.Attached = false;
        collider.Handle = null;
        SetTrigger(record, false);
        var body = record.Body;
        body.Colliders.Remove(record);
        if (body.Colliders.Count == 0) RemoveBody(body);
        else RemoveFixtures(record);
        ShapesChanged(body);
    }

    public void ShapeChanged(Collider2D collider)
    {
        if (collider.Handle is not ColliderRecord { Attached: true } record) return;
        if (collider is EdgeCollider2D edge && TryGrowChain(record, edge))
        {
            ShapesChanged(record.Body);
            return;
        }
        ForgetNear(record);
        RemoveFixtures(record);
        Build(record);
        ForgetNear(record);
        ShapesChanged(record.Body);
    }

    public void BodyChanged(Body2D body)
    {
        var obj = body.Object;
        if (obj == null || !_byObject.TryGetValue(obj, out var record)) return;
        var (kind, settings) = KindOf(obj);
        if (record.Settings != null && record.Settings != settings) record.Settings.Handle = null;
        record.Settings = settings;
        if (settings != null) settings.Handle = record;
        if (kind != record.Kind) SetKind(record, kind);
    }

    // ---- the fixed step ----------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        if (dt <= 0f || _delivering) return;
        FollowPlacements(dt);
        _engine.Step(dt);
        WriteBackDynamicBodies();
        GatherOverlaps();
        DeliverOverlaps();
    }

    /// <summary>Puts the engine in step with objects that game code moved: static and kinematic bodies follow, dynamic ones are teleported.</summary>
    private void FollowPlacements(float dt)
    {
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var pose = Pose2D.Of(b.Object);
            if (b.Kind == BodyKind.Kinematic)
            {
                if (pose.Scale != b.Pose.Scale) Rescale(b, pose);
                Drive(b, pose, dt);
                b.Pose = pose;
                continue;
            }
            if (!pose.PlacesLike(b.Pose))
            {
                bool still = b.Kind == BodyKind.Static;
                if (still) ForgetNear(b);
                if (pose.Scale != b.Pose.Scale) Rescale(b, pose);
                b.Pose = pose;
                b.Engine.SetTransform(ToEngine(pose.Position), pose.RotationRadians);
                if (still)
                {
                    ForgetNear(b);
                    moved = true;
                }
            }
            if (b.Kind == BodyKind.Dynamic) ApplySettings(b);
        }
        if (moved) WakeDynamicBodies();
    }

    /// <summary>
    /// A kinematic body is given the velocity that carries it onto its object's placement within the step, so it pushes
    /// what it meets; a jump farther than the engine moves a body in one step is made at once instead.
    /// </summary>
    private static void Drive(BodyRecord b, in Pose2D target, float dt)
    {
        var e = b.Engine;
        var shift = target.Position - ToNumerics(e.Position);
        float turn = MathF.IEEERemainder(target.RotationRadians - e.Rotation, 2f * MathF.PI);
        if (shift.Length() > 0.5f * nkast.Aether.Physics2D.Settings.MaxTranslation || MathF.Abs(turn) > 0.5f * nkast.Aether.Physics2D.Settings.MaxRotation)
        {
            e.SetTransform(ToEngine(target.Position), target.RotationRadians);
            shift = Vector2.Zero;
            turn = 0f;
        }
        var linear = ToEngine(shift / dt);
        if (e.LinearVelocity != linear) e.LinearVelocity = linear;
        float angular = turn / dt;
        if (e.AngularVelocity != angular) e.AngularVelocity = angular;
    }

    private void ApplySettings(BodyRecord b)
    {
        var s = b.Settings;
        if (s == null) return;
        var e = b.Engine;
        if (e.FixedRotation != s.FixedRotation) e.FixedRotation = s.FixedRotation;
        if (s.Mass > 0f && e.Mass != s.Mass) e.Mass = s.Mass;
        bool plainGravity = s.GravityScale == 1f;
        if (e.IgnoreGravity == plainGravity) e.IgnoreGravity = !plainGravity;
        // A sleeping body stays asleep: a force would wake it.
        if (!plainGravity && s.GravityScale != 0f && e.Awake)
        {
            var force = _engine.Gravity * (s.GravityScale * e.Mass);
            e.ApplyForce(ref force);
        }
    }

    private void WriteBackDynamicBodies()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.Kind != BodyKind.Dynamic || !b.Engine.Awake) continue;
            var position = ToNumerics(b.Engine.Position);
            float degrees = b.Engine.Rotation * (180f / MathF.PI);
            if (position == b.Pose.Position && degrees == b.Pose.Rotation) continue;
            Pose2D.Write(b.Object, position, degrees);
            // Read back what the object now says, so the next step does not take rounding for a move.
            b.Pose = Pose2D.Of(b.Object);
        }
    }

    // ---- overlaps ----------------------------------------------------------------------------

    private void GatherOverlaps()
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
            _queryCount = ToWorld(pieces[p].LocalPoints, xf, _queryShape);
            var box = Bounds(_queryShape.AsSpan(0, _queryCount), _queryRadius);
            min = Vector2.Min(min, ToNumerics(box.LowerBound));
            max = Vector2.Max(max, ToNumerics(box.UpperBound));
            _broadPhase.Query(_gatherCallback, ref box);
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
        int n = ToWorld(piece.LocalPoints, xf, _candidateShape);
        if (ShapeGeometry.Touch(_queryShape.AsSpan(0, _queryCount), _queryRadius, _candidateShape.AsSpan(0, n), other.Radius))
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
            int na = ToWorld(pa.LocalPoints, xfA, _queryShape);
            foreach (var pb in b.Pieces)
            {
                int nb = ToWorld(pb.LocalPoints, xfB, _candidateShape);
                if (ShapeGeometry.Touch(_queryShape.AsSpan(0, na), a.Radius, _candidateShape.AsSpan(0, nb), b.Radius)) return true;
            }
        }
        return false;
    }

    /// <summary>Drops the cached findings of every still trigger whose searched bounds reach the collider as it stands now.</summary>
    private void ForgetNear(ColliderRecord r)
    {
        if (r.IsTrigger) r.CacheValid = false;
        if (_triggers.Count == 0 || r.Pieces.Count == 0) return;
        r.Body.Engine.GetTransform(out var xf);
        WorldBounds(r, xf, out var min, out var max);
        ForgetNear(min, max);
    }

    private void ForgetNear(BodyRecord b)
    {
        foreach (var r in b.Colliders) ForgetNear(r);
    }

    private void ForgetNear(Vector2 min, Vector2 max)
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (trigger.CacheValid && Overlap(min, max, trigger.BoundsMin, trigger.BoundsMax)) trigger.CacheValid = false;
        }
    }

    private void WorldBounds(ColliderRecord r, in Transform xf, out Vector2 min, out Vector2 max) =>
        WorldBounds(r, 0, r.Pieces.Count, xf, out min, out max);

    private void WorldBounds(ColliderRecord r, int firstPiece, int pieceCount, in Transform xf, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int p = firstPiece; p < firstPiece + pieceCount; p++)
        {
            int n = ToWorld(r.Pieces[p].LocalPoints, xf, _candidateShape);
            for (int i = 0; i < n; i++)
            {
                min = Vector2.Min(min, _candidateShape[i]);
                max = Vector2.Max(max, _candidateShape[i]);
            }
        }
        var grow = new Vector2(r.Radius + BoundsSlack);
        min -= grow;
        max += grow;
    }

    private static bool Overlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y;

    /// <summary>
    /// Calls both sides of every pair found in this step. A callback may deactivate or destroy anything:
    /// a pair is delivered only while both of its colliders are still attached.
    /// </summary>
    private void DeliverOverlaps()
    {
        if (_pairs.Count == 0) return;
        _delivering = true;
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
            _delivering = false;
        }
    }

    // ---- picking -----------------------------------------------------------------------------

    public Collider2D? PickAt(Vector2 worldPoint)
    {
        _pickPoint = worldPoint;
        _pickBest = null;
        _pickDepth = float.PositiveInfinity;
        var box = new AABB(ToEngine(worldPoint - new Vector2(PickSlack)), ToEngine(worldPoint + new Vector2(PickSlack)));
        _broadPhase.Query(_pickCallback, ref box);
        var best = _pickBest;
        _pickBest = null;
        return best?.Collider;
    }

    private bool PickCandidate(int proxyId)
    {
        if (_broadPhase.GetProxy(proxyId).Fixture.Tag is not ShapePiece piece) return true;
        var owner = piece.Owner;
        if (owner == _pickBest) return true;
        owner.Body.Engine.GetTransform(out var xf);
        int n = ToWorld(piece.LocalPoints, xf, _candidateShape);
        if (!ShapeGeometry.Touch(new ReadOnlySpan<Vector2>(in _pickPoint), 0f, _candidateShape.AsSpan(0, n), owner.Radius)) return true;
        float depth = owner.Collider.Object.Position.Z;
        // On equal depth the collider attached later wins, as it was most likely put there to be on top.
        if (_pickBest == null || depth < _pickDepth || (depth == _pickDepth && owner.Id > _pickBest.Id))
        {
            _pickBest = owner;
            _pickDepth = depth;
        }
        return true;
    }

    // ---- bodies ------------------------------------------------------------------------------

    private BodyRecord BodyFor(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var existing)) return existing;
        var pose = Pose2D.Of(obj);
        var (kind, settings) = KindOf(obj);
        var engine = _engine.CreateBody(ToEngine(pose.Position), pose.RotationRadians, ToEngine(kind));
        var body = new BodyRecord(obj, engine, kind, pose) { Settings = settings };
        if (settings != null) settings.Handle = body;
        engine.Tag = body;
        _byObject.Add(obj, body);
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        if (kind != BodyKind.Static) AddMoving(body);
        return body;
    }

    private void RemoveBody(BodyRecord body)
    {
        _engine.Remove(body.Engine);
        _byObject.Remove(body.Object);
        SwapRemove(_bodies, body.Slot, static (b, slot) => b.Slot = slot);
        body.Slot = -1;
        if (body.MovingSlot >= 0) RemoveMoving(body);
        if (body.Settings != null) body.Settings.Handle = null;
    }

    /// <summary>The kind the object's first live, enabled <see cref="Body2D"/> asks for; static without one.</summary>
    private static (BodyKind, Body2D?) KindOf(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Body2D b && b.IsActiveAndEnabled) return (b.Kind, b);
        return (BodyKind.Static, null);
    }

    private void SetKind(BodyRecord b, BodyKind kind)
    {
        // Still triggers cache only still colliders: a body that starts or stops moving changes what they must look at.
        ForgetNear(b);
        b.Kind = kind;
        var e = b.Engine;
        e.BodyType = ToEngine(kind);
        if (kind != BodyKind.Dynamic)
        {
            e.LinearVelocity = AetherVector2.Zero;
            e.AngularVelocity = 0f;
        }
        if (kind == BodyKind.Static)
        {
            if (b.MovingSlot >= 0) RemoveMoving(b);
            WakeDynamicBodies();
        }
        else if (b.MovingSlot < 0)
        {
            AddMoving(b);
        }
        if (kind == BodyKind.Dynamic)
        {
            ApplySettings(b);
            e.Awake = true;
        }
    }

    private void AddMoving(BodyRecord b)
    {
        b.MovingSlot = _moving.Count;
        _moving.Add(b);
    }

    private void RemoveMoving(BodyRecord b)
    {
        SwapRemove(_moving, b.MovingSlot, static (m, slot) => m.MovingSlot = slot);
        b.MovingSlot = -1;
    }

    /// <summary>Ground that appears, goes or moves under a sleeping body must not leave it hanging or buried.</summary>
    private void ShapesChanged(BodyRecord b)
    {
        if (b.Kind != BodyKind.Dynamic) WakeDynamicBodies();
    }

    private void WakeDynamicBodies()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var m = _moving[i];
            if (m.Kind == BodyKind.Dynamic && !m.Engine.Awake) m.Engine.Awake = true;
        }
    }

    // ---- shapes ------------------------------------------------------------------------------

    private void Build(ColliderRecord r)
    {
        r.CacheValid = false;
        SetTrigger(r, r.Collider.IsTrigger);
        ColliderShapes.Build(r, r.Body.Pose.Scale, _world.Log);
        foreach (var piece in r.Pieces) CreateFixture(piece);
    }

    private void Rescale(BodyRecord b, in Pose2D pose)
    {
        b.Pose = pose;
        foreach (var r in b.Colliders)
        {
            RemoveFixtures(r);
            Build(r);
        }
    }

    /// <summary>Adds only the new segments when the chain's points are its old points with more after them.</summary>
    private bool TryGrowChain(ColliderRecord r, EdgeCollider2D edge)
    {
        var given = edge.Points;
        int old = r.ChainCount;
        if (!r.IsChain || r.IsTrigger != edge.IsTrigger || r.BuiltChainRadius != edge.Radius || r.BuiltScale != r.Body.Pose.Scale) return false;
        if (given.Length < old || !given.AsSpan(0, old).SequenceEqual(r.ChainSource.AsSpan(0, old))) return false;
        if (given.Length == old) return true;

        r.AppendChain(given, old, r.BuiltScale);
        // The segment that was last now has a neighbour after it, which smooths rolling across the joint.
        if (old >= 2 && r.Pieces.Count > 0 && r.Pieces[^1].Start == old - 2) SetNeighbours(r.Pieces[^1]);
        int firstNew = r.Pieces.Count;
        for (int i = Math.Max(0, old - 1); i < given.Length - 1; i++)
        {
            var piece = ColliderShapes.AddSegment(r, i);
            if (piece != null) CreateFixture(piece);
        }
        if (r.Pieces.Count > firstNew && _triggers.Count > 0)
        {
            r.Body.Engine.GetTransform(out var xf);
            WorldBounds(r, firstNew, r.Pieces.Count - firstNew, xf, out var min, out var max);
            ForgetNear(min, max);
        }
        if (r.IsTrigger) r.CacheValid = false;
        return true;
    }

    private void CreateFixture(ShapePiece piece)
    {
        var r = piece.Owner;
        var local = piece.LocalPoints;
        Shape shape;
        try
        {
            shape = local.Length switch
            {
                1 => new CircleShape(MathF.Max(r.Radius, SmallestRadius), Density) { Position = ToEngine(local[0]) },
                2 => Segment(local[0], local[1], r.Radius),
                _ => new PolygonShape(ToVertices(local), Density),
            };
        }
        catch (Exception)
        {
            // A sliver the engine refuses still needs a place in the broad phase; the exact test uses the real outline.
            shape = Enclosing(local);
        }
        var fixture = new Fixture(shape) { Tag = piece, IsSensor = r.IsTrigger };
        r.Body.Engine.Add(fixture);
        // Triggers never push: the engine need not pair them with anything, overlaps are found here.
        if (r.IsTrigger) fixture.CollidesWith = Category.None;
        piece.Fixture = fixture;
        if (r.IsChain) SetNeighbours(piece);
    }

    private static EdgeShape Segment(Vector2 a, Vector2 b, float radius)
    {
        var edge = new EdgeShape(ToEngine(a), ToEngine(b));
        // The engine keeps a thin skin on every edge; the chain's own thickness is used where it is larger.
        edge.Radius = MathF.Max(radius, nkast.Aether.Physics2D.Settings.PolygonRadius);
        return edge;
    }

    /// <summary>Gives a chain segment its neighbours' far ends, so bodies roll across joints without catching.</summary>
    private static void SetNeighbours(ShapePiece piece)
    {
        if (piece.Fixture?.Shape is not EdgeShape edge) return;
        var pts = piece.Owner.Points;
        int i = piece.Start, count = piece.Owner.PointCount;
        if (i > 0 && pts[i - 1] != pts[i])
        {
            edge.Vertex0 = ToEngine(pts[i - 1]);
            edge.HasVertex0 = true;
        }
        if (i + 2 < count && pts[i + 2] != pts[i + 1])
        {
            edge.Vertex3 = ToEngine(pts[i + 2]);
            edge.HasVertex3 = true;
        }
    }

    private static CircleShape Enclosing(ReadOnlySpan<Vector2> local)
    {
        var centre = Vector2.Zero;
        foreach (var p in local) centre += p;
        centre /= local.Length;
        float radius = SmallestRadius;
        foreach (var p in local) radius = MathF.Max(radius, Vector2.Distance(p, centre));
        return new CircleShape(radius, Density) { Position = ToEngine(centre) };
    }

    private void RemoveFixtures(ColliderRecord r)
    {
        var engine = r.Body.Engine;
        // Back to front: the engine's list then has nothing to shift.
        for (int i = r.Pieces.Count - 1; i >= 0; i--)
        {
            var f = r.Pieces[i].Fixture;
            if (f != null && f.Body == engine) engine.Remove(f);
            r.Pieces[i].Fixture = null;
        }
        r.Pieces.Clear();
    }

    private void SetTrigger(ColliderRecord r, bool trigger)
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

    // ---- helpers -----------------------------------------------------------------------------

    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    private static int ToWorld(ReadOnlySpan<Vector2> local, in Transform xf, Vector2[] into)
    {
        float c = xf.q.R, s = xf.q.i, px = xf.p.X, py = xf.p.Y;
        for (int k = 0; k < local.Length; k++)
        {
            var v = local[k];
            into[k] = new Vector2(c * v.X - s * v.Y + px, s * v.X + c * v.Y + py);
        }
        return local.Length;
    }

    private static AABB Bounds(ReadOnlySpan<Vector2> points, float radius)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var grow = new Vector2(radius);
        return new AABB(ToEngine(min - grow), ToEngine(max + grow));
    }

    private static Vertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(ToEngine(p));
        return v;
    }

    private static BodyType ToEngine(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => BodyType.Dynamic,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    private static AetherVector2 ToEngine(Vector2 v) => new(v.X, v.Y);
    private static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        foreach (var b in _bodies)
        {
            foreach (var r in b.Colliders)
            {
                r.Attached = false;
                r.Collider.Handle = null;
            }
            if (b.Settings != null) b.Settings.Handle = null;
        }
        _bodies.Clear();
        _moving.Clear();
        _triggers.Clear();
        _byObject.Clear();
        _pairs.Clear();
        _engine.Clear();
    }
}
