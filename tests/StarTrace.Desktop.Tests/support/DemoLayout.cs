using StarTrace.Game;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>Where the demo scene puts its controls, read from the same content the program runs (design pixels).</summary>
internal static class DemoLayout
{
    public static RectF RectOf(string objectName)
    {
        using var world = GameSetup.CreateWorld(Path.Combine(AppContext.BaseDirectory, "content"), StoredSettings.InMemory());
        world.Scenes.LoadNow("demo");
        var obj = world.FindByName(objectName) ?? throw new InvalidOperationException($"the demo scene has no '{objectName}'");
        return UiLayout.RectOf(obj);
    }
}
