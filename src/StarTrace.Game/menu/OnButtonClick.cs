using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>
/// The main menu's way into the four level-select screens. Each handler asks for a background load and returns
/// at once; the menu keeps running, with the window's loading mark, until the screen is ready. The four are
/// readied ahead while the menu shows, so a tap finds them read and their pictures decoded.
/// </summary>
public sealed class OnButtonClick : Component
{
    private static readonly string[] Screens =
    [
        ContentNames.LetterSelectScene, ContentNames.NumberSelectScene, ContentNames.ColorSelectScene, ContentNames.ArabicNumberSelectScene,
    ];

    protected override void OnStart()
    {
        foreach (var screen in Screens) World.Scenes.Prepare(screen);
    }

    public void GoTo() => World.Scenes.LoadInBackground(ContentNames.LetterSelectScene);

    public void GoTo2() => World.Scenes.LoadInBackground(ContentNames.NumberSelectScene);

    public void GoTo3() => World.Scenes.LoadInBackground(ContentNames.ColorSelectScene);

    public void GoToArabicNumberScene() => World.Scenes.LoadInBackground(ContentNames.ArabicNumberSelectScene);
}
