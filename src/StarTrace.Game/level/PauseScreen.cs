using StarTrace.Runtime;

namespace StarTrace.Game.Level;

/// <summary>
/// A paused level stands still under one big play button. While the level controller is paused, the paused layer
/// (a modal canvas) covers the level and takes every press, and the world's clock is held: the demo hand, the
/// character, the effects, a rolling ball and every timed wait stand still with the countdown. The play button
/// flips the pause back. Leaving the scene while paused gives the clock back.
/// </summary>
public sealed class PauseScreen : Component
{
    /// <summary>The paused layer, shown only while paused.</summary>
    public SceneObject? Layer;

    private bool _holding;
    private float _scaleBefore = 1f;

    protected override void OnStart() => Layer?.SetActive(false);

    protected override void OnFrame()
    {
        bool paused = GameController.Instance(World) is { pause: true };
        if (paused == _holding) return;
        if (paused) Hold();
        else LetGo();
    }

    protected override void OnDeactivate() => LetGo();

    protected override void OnDestroyed() => LetGo();

    private void Hold()
    {
        _holding = true;
        _scaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        Layer?.SetActive(true);
    }

    private void LetGo()
    {
        if (!_holding) return;
        _holding = false;
        World.Time.TimeScale = _scaleBefore;
        if (Layer is { IsAlive: true }) Layer.SetActive(false);
    }
}
