using StarTrace.Game.Content;
using StarTrace.Runtime;

namespace StarTrace.Game.Menu;

/// <summary>
/// The main menu's way into the four level-select screens. Each handler asks for a background load and returns
/// at once; the menu keeps running, with the window's loading mark, until the screen is ready.
/// </summary>
public sealed class OnButtonClick : Component
{
    public void GoTo() => World.Scenes.LoadInBackground(ContentNames.LetterSelectScene);

    public void GoTo2() => World.Scenes.LoadInBackground(ContentNames.NumberSelectScene);

    public void GoTo3() => World.Scenes.LoadInBackground(ContentNames.ColorSelectScene);

    public void GoToArabicNumberScene() => World.Scenes.LoadInBackground(ContentNames.ArabicNumberSelectScene);
}
