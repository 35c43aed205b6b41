namespace StarTrace.Game.Platform;

/// <summary>The application around the game: opening an outside web page and quitting.</summary>
public interface IApplication
{
    /// <summary>Opens an absolute http or https address with the system; any other address is refused with an error line.</summary>
    void OpenUrl(string address);

    void Quit();
}
