using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics3D;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game.Activities;

/// <summary>
/// A drop target that knows the right answer. An answer that enters it is judged: the right one vanishes,
/// the reply object shows and the target switches itself off; a wrong one plays "TryAgain" (and the target's
/// <see cref="WrongCue"/>, where it has one), vanishes and is made again at its home from <see cref="Bases"/>:
/// the entry at the place of its name in <see cref="BaseNames"/>, which are "1", "2" and "3" unless the scene
/// names more. Either way the drag in progress is ended first, so the drag handler never moves a destroyed object.
/// </summary>
public sealed class DropAnswe : Component
{
    public string RightAnswer = "";
    public SceneObject? Replyes;
    public Blueprint?[] Bases = Array.Empty<Blueprint?>();

    /// <summary>The name of the last answer dropped here.</summary>
    public string SelectedNumber = "";

    /// <summary>The answer names whose homes <see cref="Bases"/> holds, in its order: a level with other answers than "1", "2" and "3" names them here.</summary>
    public string[] BaseNames = (string[])ContentNames.HomeEntryNames.Clone();

    /// <summary>What the target shows when a wrong answer lands; none for the sound alone.</summary>
    public TryAgainCue? WrongCue;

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
        WrongCue?.Play();
        EndDrag();
        World.Destroy(answer);
        int home = Array.IndexOf(BaseNames, marker.numberName);
        if (home >= 0 && home < Bases.Length && Bases[home] is { } template) World.Instantiate(template);
    }

    private void EndDrag()
    {
        if (drag.instance(World) is { } handler) handler.draggingMode = false;
    }
}
