using StarTrace.Game.Content;

namespace StarTrace.Game.Tests.Content;

/// <summary>The letters family: the capitals A to Z, then the small letters a to z.</summary>
public sealed class LetterLevelsTests : TracingFamilyTests<LetterLevelsTests>, ITracingFamily
{
    public static string Screen => ContentNames.LetterSelectScene;
}
