using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>A button target that opens a scene by name; for screens whose own navigation is not built yet.</summary>
public sealed class SceneLink : Component
{
    public void Open(string sceneName) => World.Scenes.Load(sceneName);
}
