namespace StarTrace.Desktop.Tests.Support;

/// <summary>
/// A test that needs a real X display (Xvfb) and maybe other X tools. Where one is missing the test is
/// skipped with a message, unless the variable CI is set: there it runs, and fails saying what is missing.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(params string[] tools) => Skip = DisplayRequirements.SkipReason(tools);
}

/// <summary>The table form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(params string[] tools) => Skip = DisplayRequirements.SkipReason(tools);
}

internal static class DisplayRequirements
{
    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string[] Missing(IEnumerable<string> tools) =>
        tools.Prepend("Xvfb").Distinct().Where(t => !Tools.OnPath(t)).ToArray();

    public static string? SkipReason(IEnumerable<string> tools)
    {
        var missing = Missing(tools);
        if (missing.Length == 0 || InCi) return null;
        return $"needs {string.Join(", ", missing)} (Debian: xvfb xauth xdotool imagemagick); skipped outside CI";
    }

    /// <summary>Fails the running test when a tool is missing (only reached in CI, where nothing is skipped).</summary>
    public static void Require(params string[] tools)
    {
        var missing = Missing(tools);
        if (missing.Length > 0) Assert.Fail($"CI is set but {string.Join(", ", missing)} is not installed; .ci/run installs it");
    }
}
