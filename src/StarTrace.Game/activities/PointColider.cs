using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Sequences;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// One dot of a figure to trace. When a stroke lies over it in its turn (its place equals the level's
/// progress count) it counts one step, hides what it should at once and, at the end of the frame, its
/// own picture; then it shows the hit effect and any follow-up objects.
/// </summary>
public sealed class PointColider : Component
{
    /// <summary>True until this point has been traced.</summary>
    public bool JustOnce;

    public bool IsHaveCut;
    public SceneObject?[] ObjectsToShowOnDrow = Array.Empty<SceneObject?>();

    /// <summary>This point's place in the tracing order, from 0.</summary>
    public int CurrentCounter;

    public SceneObject?[] ObjctToHideOnDrow = Array.Empty<SceneObject?>();
    public bool DrowByClick;

    private bool _reportedNoSound;

    protected override void OnStart() => JustOnce = true;

    protected override void OnOverlap2D(Collider2D other)
    {
        if (other.Object.Tag != ContentNames.LineTag) return;
        // A stroke keeps reporting for as long as it lies here. A run that its first test would stop at
        // once is not started, so an old stroke over a traced or waiting point costs nothing per step.
        if (!InTurn()) return;
        StartSequence(Drow());
    }

    protected override void OnPointerPress()
    {
        if (DrowByClick) StartSequence(Drow());
    }

    private bool InTurn()
    {
        var level = GameController.Instance(World);
        return JustOnce && level != null && CurrentCounter == level.GetCounter();
    }

    private IEnumerator<Wait> Drow()
    {
        if (!InTurn()) yield break;
        var level = GameController.Instance(World)!;

        PlayTraceSound();
        foreach (var o in ObjctToHideOnDrow)
            o?.SetActive(false);
        level.AddCounter();
        level.AddPointToCounter();

        yield return Wait.EndOfFrame;

        var picture = GetComponent<SpriteRenderer>();
        if (picture != null) picture.Enabled = false;
        if (level.SFX != null) World.Instantiate(level.SFX, Object);
        if (IsHaveCut)
        {
            foreach (var o in ObjectsToShowOnDrow)
                o?.SetActive(true);
        }
        JustOnce = false;
    }

    private void PlayTraceSound()
    {
        var sound = World.FindByTag(ContentNames.TraceSoundTag)?.GetComponent<SoundSource>();
        if (sound != null)
        {
            sound.Play();
            return;
        }
        if (_reportedNoSound) return;
        _reportedNoSound = true;
        Log.Error($"No active object tagged \"{ContentNames.TraceSoundTag}\" with a sound source; '{Object.Path}' is traced silently");
    }
}
