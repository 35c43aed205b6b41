/*
 * Turns the gate's worded question into digits and clicks the matching buttons through the
 * headless host.
 */
using StarTrace.Game.Menu;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;

namespace StarTrace.Game.Tests.Support;

/// <summary>Answers the open parent gate as a grown-up does: reads its question and taps the digits it names.</summary>
public static class GateAnswers
{
    private static readonly string[] Words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    /// <summary>
    /// "Tap three, one, then four" becomes "three, one, four" and then 3, 1, 4; an unknown word
    /// gives -1.
    /// </summary>
    public static int[] Asked(ParentGate gate) =>
        gate.Question!.Text.Replace("Tap ", "").Replace("then ", "").Split(", ").Select(w => Array.IndexOf(Words, w)).ToArray();

    public static void Pass(World world, HeadlessHost host)
    {
        var gate = world.FindComponent<ParentGate>() ?? throw new InvalidOperationException("no parent gate");
        // Checked before Asked, which takes the question to be non-null.
        if (gate.Pending == null) throw new InvalidOperationException("the parent gate is not asking");
        foreach (var d in Asked(gate))
            if (!host.Click($"Digit{d}")) throw new InvalidOperationException($"no digit button {d}");
    }
}
