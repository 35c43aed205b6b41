/*
 * Parsing makes one left-to-right pass over the arguments, carrying an options record that each
 * accepted option replaces with a changed copy. Flags are set in the loop itself, while options
 * with a value go through a second switch that checks and converts the text. The first bad
 * argument ends the pass with a message and no options. No state is kept between calls, and
 * nothing is printed or opened here, so acting on the help, version or error result is left to the
 * caller.
 */
using System.Globalization;
using StarTrace.Services.Ads;

namespace StarTrace.Desktop.Options;

/// <summary>Turns the command line into <see cref="DesktopOptions"/>; a bad option gives an error text instead.</summary>
public static class OptionsParser
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height separately; the error text for a bad
    /// size quotes them too.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// As a constant, this can only interpolate other constants, so the command name must stay one.
    /// </summary>
    public const string Usage =
        $"""
        Usage: {ProgramInfo.CommandName} [options]
        A tracing-and-counting game for young children: trace letters and numbers through
        their numbered dots, count, colour, and earn stars that buy stickers.

        Options:
          --data-dir DIR    keep the settings, the progress, the log and the caches all in DIR
                            (default: the user's data, state and cache folders)
          --script FILE     run timed pointer, key and screenshot commands from FILE, then exit
          --ads MODE        demo ad network fill: always, never or flaky (default: always)
          --window WxH      window size in pixels, such as 1280x720
          --scene NAME      start in the scene NAME instead of the main menu (for demos and tests)
          --fullscreen      start full screen
          --help            show this text and exit
          --version         show the version and exit
        """;

    /// <summary>
    /// Parse fills exactly one of the two: Options on success, Error on failure.
    /// </summary>
    public readonly record struct Result(DesktopOptions? Options, string? Error);

    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--data-dir=a=b" gives the value "a=b". Requiring
            // eq > 2 leaves "--=x" whole, to be refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--bare-window":
                    o = o with { BareWindow = true };
                    break;
                case "--floor-window":
                    o = o with { FloorWindow = true };
                    break;
                case "--data-dir":
                case "--script":
                case "--ads":
                case "--window":
                case "--scene":
                    // An inline value wins even when empty: "--scene=" fails below instead of
                    // swallowing the next argument. Otherwise ++i consumes the next argument, so
                    // the loop does not read it again as an option.
                    string? value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrWhiteSpace(value)) return Fail($"{name} needs a value");
                    // "--data-dir --fullscreen" forgot the folder; it must not make a folder named "--fullscreen".
                    if (value.StartsWith("--", StringComparison.Ordinal)) return Fail($"{name} needs a value, not the option '{value}'");
                    var (next, error) = WithValue(o, name, value);
                    if (error != null) return Fail(error);
                    // Without an error the options are set, as WithValue returns one or the other.
                    // A repeated option overwrites the earlier value.
                    o = next!;
                    break;
                default:
                    return Fail($"unknown option '{ErrorText.Cut(arg)}'");
            }
        }
        return new Result(o, null);
    }

    private static (DesktopOptions?, string?) WithValue(DesktopOptions o, string name, string value)
    {
        switch (name)
        {
            case "--data-dir":
                return (o with { DataDir = value }, null);
            case "--script":
                return (o with { ScriptPath = value }, null);
            case "--scene":
                return (o with { Scene = value }, null);
            case "--ads":
                AdFill? fill = value switch
                {
                    "always" => AdFill.Always,
                    "never" => AdFill.Never,
                    "flaky" => AdFill.Flaky,
                    _ => null,
                };
                return fill == null
                    ? (null, $"--ads takes always, never or flaky, not '{ErrorText.Cut(value)}'")
                    : (o with { Ads = new AdNetworkOptions(fill.Value) }, null);
            // Only "--window" gets here, by Parse's case list; a new value option added there
            // needs its own case above, or its value would be read as a size.
            default:
                return TryParseSize(value, out var size)
                    ? (o with { WindowSize = size }, null)
                    : (null, $"--window takes WIDTHxHEIGHT with sides from {MinWindowSide} to {MaxWindowSide}, such as 1280x720, not '{ErrorText.Cut(value)}'");
        }
    }

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        // NumberStyles.None takes digits only, so signs, spaces and an empty side fail, as does a
        // number too big for int. "1280x720" splits at index 4 into 1280 and 720; in "1x2x3" the
        // second part "2x3" is refused.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    private static Result Fail(string message) => new(null, message);
}
