using nkast.Aether.Physics2D.Dynamics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>The engine body of one scene object, shared by all of that object's attached colliders.</summary>
internal sealed class BodyRecord
{
    public BodyRecord(SceneObject obj, Body engine, BodyKind kind, Pose2D pose)
    {
        Object = obj;
        Engine = engine;
        Kind = kind;
        Pose = pose;
    }

    public SceneObject Object { get; }
    public Body Engine { get; }
    public BodyKind Kind;

    /// <summary>The object's body settings while a live, enabled one decides the kind.</summary>
    public Body2D? Settings;

    /// <summary>The object's world placement when the engine body was last put in step with it.</summary>
    public Pose2D Pose;

    public readonly List<ColliderRecord> Colliders = new();
    public int Slot = -1;
    public int MovingSlot = -1;
}
