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
    private SceneObject? _effect;

    /// <summary>
    /// Set where the level's pen tracer judges the strokes: ink lying over the dot then never reaches it, only the
    /// pen of the stroke being drawn does, through <see cref="ReachByPen"/>.
    /// </summary>
    public bool ReachedByPenOnly { get; private set; }

    protected override void OnStart() => JustOnce = true;

    /// <summary>Leaves the reaching of this dot to the pen: overlapping ink traces it no more.</summary>
    public void LeaveToPen() => ReachedByPenOnly = true;

    /// <summary>The pen of the stroke being drawn reached this dot: it is traced if it is in turn.</summary>
    public void ReachByPen() => StartSequence(Drow());

    /// <summary>
    /// Puts a traced dot back as it was before (its stroke faded): picture, hidden objects and readiness; the
    /// caller takes its step back from the level.
    /// </summary>
    public void GoOut()
    {
        StopSequences();
        var picture = GetComponent<SpriteRenderer>();
        if (picture != null) picture.Enabled = true;
        if (_effect is { IsAlive: true }) World.Destroy(_effect);
        _effect = null;
        foreach (var o in ObjctToHideOnDrow)
            o?.SetActive(true);
        if (IsHaveCut)
        {
            foreach (var o in ObjectsToShowOnDrow)
                o?.SetActive(false);
        }
        JustOnce = true;
    }

    protected override void OnOverlap2D(Collider2D other)
    {
        if (ReachedByPenOnly || other.Object.Tag != ContentNames.LineTag) return;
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
        if (level.SFX != null) _effect = World.Instantiate(level.SFX, Object);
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
