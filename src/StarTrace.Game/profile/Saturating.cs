namespace StarTrace.Game.Profile;

/// <summary>
/// Sums for counters that stop at the ends of the 32-bit range instead of wrapping round: a stored balance can be
/// anything a settings file holds, and a win on top of a huge one must not turn it negative.
/// </summary>
internal static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    public static int Subtract(int value, int amount) => (int)Math.Clamp((long)value - amount, int.MinValue, int.MaxValue);
}
