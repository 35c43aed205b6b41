using StarTrace.Game.Content;

namespace StarTrace.Game.Tests.Content;

/// <summary>The Arabic-Indic numerals family: ٠ to ٩, whose last level leads back to its own screen by its scene name.</summary>
public sealed class ArabicNumberLevelsTests : TracingFamilyTests<ArabicNumberLevelsTests>, ITracingFamily
{
    public static string Screen => ContentNames.ArabicNumberSelectScene;
}
