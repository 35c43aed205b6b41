using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics3D;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game.Activities;

/// <summary>
/// A drop target that knows the right answer. An answer that enters it is judged: the right one vanishes,
/// the reply object shows and the target switches itself off; a wrong one plays "TryAgain", vanishes and,
/// if it is "1", "2" or "3", is made again at its home from <see cref="Bases"/>. Either way the drag in
/// progress is ended first, so the drag handler never moves a destroyed object.
/// </summary>
public sealed class DropAnswe : Component
{
    public string RightAnswer = "";
    public SceneObject? Replyes;
    public Blueprint?[] Bases = Array.Empty<Blueprint?>();

    /// <summary>The name of the last answer dropped here.</summary>
    public string SelectedNumber = "";

    protected override void OnTriggerEnter3D(Collider3D other)
    {
        var answer = other.Object;
        if (answer.Tag != ContentNames.DraggableTag) return;
        var marker = answer.GetComponent<select>();
        if (marker == null) return;
        SelectedNumber = marker.numberName;

        if (string.Equals(marker.numberName, RightAnswer, StringComparison.Ordinal))
        {
            EndDrag();
            World.Destroy(answer);
            Replyes?.SetActive(true);
            Object.SetActive(false);
            return;
        }

        World.FindByTag(ContentNames.TryAgainTag)?.GetComponent<SoundSource>()?.Play();
        EndDrag();
        World.Destroy(answer);
        // The answer names whose homes are Bases entries 0, 1 and 2.
        int home = Array.IndexOf(ContentNames.HomeEntryNames, marker.numberName);
        if (home >= 0 && home < Bases.Length && Bases[home] is { } template) World.Instantiate(template);
    }

    private void EndDrag()
    {
        if (drag.instance(World) is { } handler) handler.draggingMode = false;
    }
}
