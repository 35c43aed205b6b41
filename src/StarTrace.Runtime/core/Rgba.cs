using System.Globalization;

namespace StarTrace.Runtime;

/// <summary>A colour with 8-bit channels. Scene files write it as "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public static Rgba Parse(string text)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{text}' is not a colour; write #RRGGBB or #RRGGBBAA");
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>The form scene files use: "#RRGGBB" when opaque, else "#RRGGBBAA".</summary>
    public string ToHex() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : ToString();

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
