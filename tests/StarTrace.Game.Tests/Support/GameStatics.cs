using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;

namespace StarTrace.Game.Tests.Support;

/// <summary>Puts the registered instances back to how a fresh program run finds them.</summary>
public static class GameStatics
{
    public static void ResetRun()
    {
        GameInfo.ResetRun();
        GameController.ResetRun();
        Admop.ResetRun();
    }
}

/// <summary>Base for tests that touch registered instances: each test starts as a fresh program run.</summary>
public abstract class FreshRunTest : IDisposable
{
    protected FreshRunTest() => GameStatics.ResetRun();

    public void Dispose()
    {
        GameStatics.ResetRun();
        GC.SuppressFinalize(this);
    }
}
