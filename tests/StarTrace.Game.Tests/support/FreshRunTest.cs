using StarTrace.Runtime;

namespace StarTrace.Game.Tests.Support;

/// <summary>Base for tests that touch registered instances: each test starts as a fresh program run.</summary>
public abstract class FreshRunTest : IDisposable
{
    protected FreshRunTest() => RegisteredInstances.ResetRun();

    public void Dispose()
    {
        RegisteredInstances.ResetRun();
        GC.SuppressFinalize(this);
    }
}
