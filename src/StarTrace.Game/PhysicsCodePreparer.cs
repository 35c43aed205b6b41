using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game;

/// <summary>
/// Compiles the 2D physics engine ahead the first time a scene with 2D colliders is readied: the colliders of a
/// level's first frame would otherwise compile a good part of the engine on the main thread.
/// </summary>
internal sealed class PhysicsCodePreparer : IScenePreparer
{
    public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built)
    {
        if (!HasCollider(scene.Roots)) return;
        // The runtime's side of the physics, then the engine itself.
        AheadCompiler.CompileLibrary(typeof(Collider2D).Assembly, typeof(Collider2D).Namespace);
        AheadCompiler.CompileLibrary(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly);
    }

    private static bool HasCollider(List<Blueprint> objects) =>
        objects.Any(o => o.Components.Any(c => typeof(Collider2D).IsAssignableFrom(c.Kind)) || HasCollider(o.Children));
}
