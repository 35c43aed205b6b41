using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Level;

/// <summary>
/// The result panel's line on how to earn more stars says what earns them: being quicker with a clock, and with
/// no clock (the grown-ups' choice) starting each line in its place and keeping to it.
/// </summary>
public sealed class StarsHint : Component
{
    /// <summary>String-table key of the line for a level with no clock.</summary>
    public string NoClockKey = "result.careful";

    protected override void OnCreate()
    {
        if (GrownUpChoices.ClockSeconds(World) != null) return;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Key = NoClockKey;
    }
}
