using StarTrace.Game.Level;
using StarTrace.Runtime;

namespace StarTrace.Game.Tests.Support;

/// <summary>
/// Holds the running level's countdown at one value, frame after frame, while everything else goes on: results are
/// judged on an exact time left. (Pausing the level would hold every timed wait as well.) Made after the level's
/// controller, so its frame call comes after the controller's subtraction.
/// </summary>
public sealed class ClockHold : Component
{
    public float Seconds;

    public static ClockHold At(World world, float seconds)
    {
        var hold = world.CreateObject("ClockHold").AddComponent<ClockHold>();
        hold.Seconds = seconds;
        if (GameController.Instance(world) is { } level) level.Timer = seconds;
        return hold;
    }

    protected override void OnFrame()
    {
        if (GameController.Instance(World) is { } level) level.Timer = Seconds;
    }
}
