namespace StarTrace.Runtime.Scenes;

/// <summary>
/// Work a host does ahead for a scene before it is shown, such as decoding its pictures. Called on a worker thread,
/// perhaps for two scenes at once, with a throwaway build of the scene: its objects hang in no world's tree, no
/// component of theirs has had a call, and nothing may keep them.
/// </summary>
public interface IScenePreparer
{
    void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built);
}
