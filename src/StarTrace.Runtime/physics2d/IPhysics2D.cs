using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>A physics system stepped by the frame loop at a fixed rate.</summary>
public interface IPhysicsStep
{
    /// <summary>Advances one fixed step and delivers the contacts it found (overlaps, trigger entries).</summary>
    void FixedStep(float dt);
}

/// <summary>The 2D physics the runtime drives: colliders come and go with their objects; picking finds the front-most collider.</summary>
public interface IPhysics2D : IPhysicsStep, IDisposable
{
    void Attach(Collider2D collider);
    void Detach(Collider2D collider);
    void ShapeChanged(Collider2D collider);
    void BodyChanged(Body2D body);

    /// <summary>An object's own placement or its parent changed: bodies on it and below it follow at the next step.</summary>
    void ObjectPlaced(SceneObject obj);

    /// <summary>The front-most (smallest depth z) active collider containing the world point, or null.</summary>
    Collider2D? PickAt(Vector2 worldPoint);
}
