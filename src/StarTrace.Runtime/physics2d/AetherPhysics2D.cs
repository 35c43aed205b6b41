using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using static StarTrace.Runtime.Physics2D.EngineMath;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// The runtime's 2D physics on Aether.Physics2D.
/// <para>Every object with attached colliders gets one engine body (static unless a <see cref="Body2D"/> says
/// otherwise) and every convex piece of its colliders one fixture. A chain is cut into blocks of segments, one
/// broad-phase fixture each; a stroke that grows only extends its last block or adds new ones, and its blocks get
/// solid engine segments only while a dynamic body is near (<see cref="ChainSolids"/>).</para>
/// <para>The engine makes contacts only when a dynamic body takes part, and trigger pieces are kept out of its
/// contact solver altogether; <see cref="TriggerOverlaps"/> finds and reports overlaps instead. Fixtures are
/// made in <see cref="ColliderFixtures"/>, from the pieces <see cref="ColliderShapes"/> cuts.</para>
/// </summary>
public sealed class AetherPhysics2D : IPhysics2D
{
    private const float PickSlack = 1e-4f;
    private const int QuietStepsPerEngineStep = 50;

    private readonly World _world;
    private readonly AetherWorld _engine;
    private readonly IBroadPhase _broadPhase;
    private readonly Dictionary<SceneObject, BodyRecord> _byObject = new();
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<BodyRecord> _moving = new();
    /// <summary>Objects placed since the last step: only static bodies on or below them can have moved.</summary>
    private readonly HashSet<SceneObject> _placed = new(ReferenceEqualityComparer.Instance);
    private int _quietSteps;
    private readonly TriggerOverlaps _overlaps;
    private readonly ChainSolids _solids;
    private readonly BroadPhaseQueryCallback _pickCallback;
    private readonly Vector2[] _pickShape = new Vector2[ColliderShapes.MaxPieceCorners];
    private int _nextId;

    // State of the pick under way (the engine calls back with proxy ids only).
    private Vector2 _pickPoint;
    private ColliderRecord? _pickBest;
    private float _pickDepth;

    public AetherPhysics2D(World world)
    {
        _world = world;
        _engine = new AetherWorld(new AetherVector2(0f, -9.8f));
        _broadPhase = _engine.ContactManager.BroadPhase;
        _overlaps = new TriggerOverlaps(world, _broadPhase, _moving);
        _solids = new ChainSolids(_broadPhase, _moving);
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
        _solids.Forget(record);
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

    public void ObjectPlaced(SceneObject obj)
    {
        if (_bodies.Count > 0) _placed.Add(obj);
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
        if (dt <= 0f || _overlaps.Delivering) return;
        FollowPlacements(dt);
        _solids.Update(dt);
        // With no kinematic or dynamic body there is nothing to solve, and the engine's step would only walk every
        // static body (finished ink is thousands); it still runs now and then to take up what its broad phase queued.
        if (_moving.Count > 0 || ++_quietSteps >= QuietStepsPerEngineStep)
        {
            _quietSteps = 0;
            _engine.Step(dt);
        }
        WriteBackDynamicBodies();
        _overlaps.Gather();
        _overlaps.Deliver();
    }

    /// <summary>
    /// Puts the engine in step with objects that game code moved: kinematic and dynamic bodies are looked at every
    /// step; static ones only on or below an object placed since the last step, so still ground costs nothing.
    /// </summary>
    private void FollowPlacements(float dt)
    {
        bool moved = false;
        for (int i = 0; i < _moving.Count; i++) Follow(_moving[i], dt, ref moved);
        if (_placed.Count > 0)
        {
            foreach (var obj in _placed) FollowStaticBelow(obj, dt, ref moved);
            _placed.Clear();
        }
        if (moved) WakeDynamicBodies();
    }

    private void FollowStaticBelow(SceneObject obj, float dt, ref bool moved)
    {
        if (_byObject.TryGetValue(obj, out var b) && b.Kind == BodyKind.Static) Follow(b, dt, ref moved);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) FollowStaticBelow(children[i], dt, ref moved);
    }

    private void Follow(BodyRecord b, float dt, ref bool moved)
    {
        var pose = Pose2D.Of(b.Object);
        if (b.Kind == BodyKind.Kinematic)
        {
            if (pose.Scale != b.Pose.Scale) Rescale(b, pose);
            Drive(b, pose, dt);
            b.Pose = pose;
            return;
        }
        if (!pose.PlacesLike(b.Pose))
        {
            bool still = b.Kind == BodyKind.Static;
            if (still) ForgetNear(b);
            if (pose.Scale != b.Pose.Scale) Rescale(b, pose);
            b.Pose = pose;
            b.Engine.SetTransform(ToEngine(pose.Position), pose.RotationRadians);
            // A sleeping body put somewhere new must not hang where it was put.
            if (b.Kind == BodyKind.Dynamic) b.Engine.Awake = true;
            if (still)
            {
                ForgetNear(b);
                moved = true;
            }
        }
        if (b.Kind == BodyKind.Dynamic) ApplySettings(b);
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
        if (!Covers(piece, xf)) return true;
        float depth = owner.Collider.Object.Position.Z;
        // On equal depth the collider attached later wins, as it was most likely put there to be on top.
        if (_pickBest == null || depth < _pickDepth || (depth == _pickDepth && owner.Id > _pickBest.Id))
        {
            _pickBest = owner;
            _pickDepth = depth;
        }
        return true;
    }

    private bool Covers(ShapePiece piece, in Transform xf)
    {
        for (int k = 0; k < piece.PartCount; k++)
        {
            var part = piece.Part(k);
            if (part.IsEmpty) continue;
            int n = ToWorld(part, xf, _pickShape);
            if (ShapeGeometry.Touch(new ReadOnlySpan<Vector2>(in _pickPoint), 0f, _pickShape.AsSpan(0, n), piece.Owner.Radius)) return true;
        }
        return false;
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
        // The engine's broad-phase tree keeps freed nodes with their last fixture; without these links cut, a
        // removed body would keep its object, and through it the whole scene it came from, alive.
        foreach (var f in body.Engine.FixtureList) f.Tag = null;
        body.Engine.Tag = null;
        _byObject.Remove(body.Object);
        EngineMath.SwapRemove(_bodies, body.Slot, static (b, slot) => b.Slot = slot);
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
        if (kind != BodyKind.Static)
            foreach (var r in b.Colliders) _solids.MakeSolid(r);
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
        EngineMath.SwapRemove(_moving, b.MovingSlot, static (m, slot) => m.MovingSlot = slot);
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
        foreach (var piece in r.Pieces) ColliderFixtures.Create(piece);
        if (r.Body.Kind != BodyKind.Static) _solids.MakeSolid(r);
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
        int firstChanged = r.Pieces.Count;
        if (ColliderShapes.ExtendLastBlock(r))
        {
            var last = r.Pieces[^1];
            ColliderFixtures.ReplaceMarker(last);
            ColliderFixtures.GrowSolid(last);
            firstChanged--;
        }
        int covered = r.Pieces.Count > 0 ? r.Pieces[^1].Start + r.Pieces[^1].Count - 1 : 0;
        ColliderShapes.AddChainBlocks(r, covered);
        for (int i = firstChanged; i < r.Pieces.Count; i++)
            if (r.Pieces[i].Fixture == null) ColliderFixtures.Create(r.Pieces[i]);
        // The segment that was last now has a neighbour after it, which smooths rolling across the joint.
        if (old >= 2) ColliderFixtures.NeighbourAdded(r, old - 2);
        if (r.Body.Kind != BodyKind.Static) _solids.MakeSolid(r);
        _overlaps.ForgetNearNewPieces(r, Math.Min(firstChanged, r.Pieces.Count));
        return true;
    }

    // ---- helpers -----------------------------------------------------------------------------

    private void SetTrigger(ColliderRecord r, bool trigger) => _overlaps.SetTrigger(r, trigger);

    private void ForgetNear(ColliderRecord r) => _overlaps.ForgetNear(r);

    private void ForgetNear(BodyRecord b) => _overlaps.ForgetNear(b);

    private void RemoveFixtures(ColliderRecord r)
    {
        _solids.Forget(r);
        ColliderFixtures.RemoveAll(r);
    }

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
        _placed.Clear();
        _overlaps.Clear();
        _solids.Clear();
        _byObject.Clear();
        _engine.Clear();
    }
}
