namespace StarTrace.Game.GrownUps;

/// <summary>
/// One of the grown-ups' choices: its stored key, its values (whole numbers when <see cref="Whole"/>), the value in
/// force while none is stored, and whether it is made for the whole home or for each child.
/// </summary>
public sealed record ChoiceKind(string Key, bool Whole, IReadOnlyList<string> Values, string Default, bool ForTheHome = false);
