namespace StarTrace.Game.Platform;

/// <summary>Where a banner sits on the screen, in the SDK's order (bottom-right is 5).</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in design pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The SDK's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What a load asks the network for; the game asks with no options.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load failed; its text form is the SDK's message.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}

/// <summary>What a rewarded advert says it granted; the game grants by its own reward identifier instead.</summary>
public readonly record struct AdReward(string Type, double Amount);
