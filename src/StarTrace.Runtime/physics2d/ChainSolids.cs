using nkast.Aether.Physics2D.Collision;
using static StarTrace.Runtime.Physics2D.EngineMath;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// Chains are solid only where a body can meet them. A block of a chain on a still body gets its engine segments once
/// a dynamic body comes near, and loses them again once none has been near for a while; so a page of finished ink that
/// nothing rolls on costs one broad-phase entry per block, and a ball still rolls on every stroke it reaches. Chains on
/// moving bodies keep their segments.
/// </summary>
internal sealed class ChainSolids
{
    /// <summary>How far beyond a dynamic body's shapes, besides what it covers in two steps, blocks are made solid.</summary>
    private const float Reach = 0.5f;

    /// <summary>Steps a block stays solid after the last dynamic body left its neighbourhood.</summary>
    private const int KeepSteps = 60;

    private readonly IBroadPhase _broadPhase;
    private readonly IReadOnlyList<BodyRecord> _moving;
    private readonly List<ShapePiece> _solid = new();
    private readonly BroadPhaseQueryCallback _nearCallback;
    private BodyRecord? _queryBody;
    private int _step;

    public ChainSolids(IBroadPhase broadPhase, IReadOnlyList<BodyRecord> moving)
    {
        _broadPhase = broadPhase;
        _moving = moving;
        _nearCallback = NearBlock;
    }

    /// <summary>Before each step: makes the blocks near every dynamic body solid, and lets go of those left alone.</summary>
    public void Update(float dt)
    {
        _step++;
        for (int m = 0; m < _moving.Count; m++)
        {
            var body = _moving[m];
            if (body.Kind != BodyKind.Dynamic || !SolidBounds(body, out var min, out var max)) continue;
            float travel = 2f * dt * ToNumerics(body.Engine.LinearVelocity).Length();
            var grow = new Vector2(Reach + travel);
            var box = new AABB(ToEngine(min - grow), ToEngine(max + grow));
            _queryBody = body;
            _broadPhase.Query(_nearCallback, ref box);
        }
        _queryBody = null;

        for (int i = _solid.Count - 1; i >= 0; i--)
        {
            var block = _solid[i];
            bool gone = !block.Owner.Attached || block.Solid == null;
            if (!gone && (block.Owner.Body.Kind != BodyKind.Static || _step - block.NearStep <= KeepSteps)) continue;
            if (!gone) ColliderFixtures.RemoveSolid(block);
            SwapRemoveAt(i);
        }
    }

    /// <summary>Makes every block of a chain solid, for a chain on a body that moves.</summary>
    public void MakeSolid(ColliderRecord r)
    {
        if (!r.IsChain || r.IsTrigger) return;
        foreach (var block in r.Pieces)
        {
            block.NearStep = _step;
            if (block.Solid == null) Add(block);
        }
    }

    /// <summary>A collider that leaves takes its solid blocks with it.</summary>
    public void Forget(ColliderRecord r)
    {
        for (int i = _solid.Count - 1; i >= 0; i--)
            if (_solid[i].Owner == r) SwapRemoveAt(i);
    }

    public void Clear() => _solid.Clear();

    private bool NearBlock(int proxyId)
    {
        if (_broadPhase.GetProxy(proxyId).Fixture.Tag is not ShapePiece { IsChainBlock: true } block) return true;
        var owner = block.Owner;
        if (owner.IsTrigger || !owner.Attached || owner.Body == _queryBody) return true;
        block.NearStep = _step;
        if (block.Solid == null) Add(block);
        return true;
    }

    private void Add(ShapePiece block)
    {
        ColliderFixtures.AddSolid(block);
        _solid.Add(block);
    }

    /// <summary>The world bounds of the body's colliders that push; false if it has none.</summary>
    private bool SolidBounds(BodyRecord body, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        body.Engine.GetTransform(out var xf);
        bool any = false;
        foreach (var r in body.Colliders)
        {
            if (r.IsTrigger || !r.Attached) continue;
            foreach (var piece in r.Pieces)
            {
                GrowBounds(piece, xf, r.Radius, ref min, ref max);
                any = true;
            }
        }
        return any;
    }

    private void SwapRemoveAt(int i)
    {
        _solid[i] = _solid[^1];
        _solid.RemoveAt(_solid.Count - 1);
    }
}
