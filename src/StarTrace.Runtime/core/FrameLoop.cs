using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime;

/// <summary>A host's drawing step; the headless host has none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

/// <summary>
/// The frame order, the one place it is written. The window and the headless host both call <see cref="RunFrame"/>.
/// <list type="number">
/// <item>Input snapshot (pointer, touches, keys, virtual buttons), seen first by a screen overlay; while the overlay
/// covers the screen the world's input is withheld and its clock does not advance.</item>
/// <item>Queued cross-thread notifications are delivered.</item>
/// <item>Start calls for components not yet started, in creation order.</item>
/// <item>Physics: fixed steps of 0.02 s for the accumulated scaled time (at most <see cref="MaxStepsPerFrame"/>), each followed by its 2D overlap calls and then its 3D trigger entries.</item>
/// <item>Pointer: interface buttons first; a press not taken by a button goes to the front-most 2D collider under it.
/// A gesture the interface took is withheld from everything after this step until its release.</item>
/// <item>Per-frame calls, in creation order.</item>
/// <item>Sequences whose next-frame or seconds wait is over resume; delayed destroys that are due happen.</item>
/// <item>Render.</item>
/// <item>Sequences waiting for the end of the frame resume; then the work queued for it (<see cref="World.RunAtEndOfFrame"/>) runs.</item>
/// <item>Destroyed objects leave; a requested or ready scene load is applied.</item>
/// </list>
/// </summary>
public sealed class FrameLoop
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;

    private readonly UiPointer _ui = new();
    private float _accumulator;

    public FrameLoop(World world) => World = world;

    public World World { get; }

    public void RunFrame(float realSeconds, IFrameRenderer? renderer = null)
    {
        var w = World;
        var overlay = w.Services.Get<IScreenOverlay>();
        bool covered = overlay?.CoversWorld == true;
        w.Time.Advance(covered ? 0f : realSeconds);
        w.Input.Snapshot();                                   // 1
        if (overlay != null && (overlay.Update(Math.Min(realSeconds, FrameClock.MaxFrameTime), w.Input) || covered))
            w.Input.Withhold();
        w.DeliverPosted();                                    // 2
        w.RunStarts();                                        // 3
        StepPhysics(w);                                       // 4
        bool uiTook = _ui.Update(w);                          // 5
        if (!uiTook) PressWorldObject(w);
        w.RunFrameCalls();                                    // 6
        w.Sequences.ResumeTimed();                            // 7
        w.RunDelayedDestroys();
        renderer?.Render(w);                                  // 8
        w.Sequences.ResumeEndOfFrame();                       // 9
        w.RunEndOfFrameWork();
        w.SweepDestroyed();                                   // 10
        w.Scenes.ApplyPending();
    }

    private void StepPhysics(World w)
    {
        _accumulator += w.Time.DeltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
            w.Physics2D?.FixedStep(FixedStep);
            w.Physics3D.FixedStep(FixedStep);
        }
        // Time beyond the cap is dropped rather than owed, so a slow frame cannot snowball.
        if (steps == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0f;
    }

    private static void PressWorldObject(World w)
    {
        if (!w.Input.GetPointerDown(0) || w.Physics2D == null) return;
        var hit = w.Physics2D.PickAt(w.ScreenToWorld(w.Input.PointerPosition));
        if (hit != null) w.DeliverPointerPress(hit.Object);
    }
}
