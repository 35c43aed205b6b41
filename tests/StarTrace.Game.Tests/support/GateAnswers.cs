using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Texts;

namespace StarTrace.Game.Tests.Support;

/// <summary>Answers the open parent gate as a grown-up does: reads its question and taps the digits it names.</summary>
public static class GateAnswers
{
    /// <summary>The digits the gate's question asks for, read from its words in the interface language.</summary>
    public static int[] Asked(ParentGate gate)
    {
        var strings = Strings.For(gate.World);
        var words = Enumerable.Range(0, 10).ToDictionary(d => strings.Get(ParentGate.WordKey(d)), d => d);
        return gate.Question!.Text.Split([' ', ',', '\u060C'], StringSplitOptions.RemoveEmptyEntries)
            .Where(words.ContainsKey).Select(w => words[w]).ToArray();
    }

    public static void Pass(World world, HeadlessHost host)
    {
        var gate = world.FindComponent<ParentGate>() ?? throw new InvalidOperationException("no parent gate");
        // Checked before Asked, which takes the question to be non-null.
        if (gate.Pending == null) throw new InvalidOperationException("the parent gate is not asking");
        foreach (var d in Asked(gate))
            if (!host.Click($"Digit{d}")) throw new InvalidOperationException($"no digit button {d}");
    }
}
