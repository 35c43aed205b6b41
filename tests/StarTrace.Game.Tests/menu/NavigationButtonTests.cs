/*
 * Checks the scene changes made by OnButtonClick and backBtn on five small in-memory screens,
 * built alike with one object that carries both components. Screens loads the starting screen and
 * hands back the world with its host; a test then calls a handler or presses a key and reads
 * CurrentSceneName. Level screens load in the background, so the tests run frames until the swap,
 * while the way back to the menu must be done without such a wait.
 */
using StarTrace.Game.Menu;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Scenes;

namespace StarTrace.Game.Tests.Menu;

public sealed class NavigationButtonTests
{
    private static (World World, HeadlessHost Host) Screens(string first)
    {
        var source = new MemorySceneSource();
        // These names are the scene keys the two components ask for, so a name changed in either
        // place must change in the other.
        foreach (var name in new[] { "menu", "Mad", "MadNumber", "MadColor", "MadArabicNumber" })
            source.AddScene(name, new Blueprint
            {
                Name = "Screen",
                Components =
                {
                    new ComponentBlueprint { Kind = typeof(OnButtonClick), Create = () => new OnButtonClick() },
                    new ComponentBlueprint { Kind = typeof(backBtn), Create = () => new backBtn() },
                },
            });
        var world = new World(source);
        world.Scenes.LoadNow(first);
        return (world, new HeadlessHost(world));
    }

    /// <summary>Runs frames until the background reads have been swapped in; the reads run on worker threads.</summary>
    private static void RunUntilLoaded(World world, HeadlessHost host) =>
        Assert.True(host.RunUntilLoaded(), "the background load never finished");

    [Theory]
    [InlineData(nameof(OnButtonClick.GoTo), "Mad")]
    [InlineData(nameof(OnButtonClick.GoTo2), "MadNumber")]
    [InlineData(nameof(OnButtonClick.GoTo3), "MadColor")]
    [InlineData(nameof(OnButtonClick.GoToArabicNumberScene), "MadArabicNumber")]
    public void Each_level_select_button_loads_its_screen_in_the_background(string handler, string scene)
    {
        var (world, host) = Screens("menu");
        using var _ = world;
        var buttons = world.FindComponent<OnButtonClick>()!;
        // The handler is found by reflection, which sees public methods here; nameof in the data
        // turns a renamed handler into a compile error.
        typeof(OnButtonClick).GetMethod(handler)!.Invoke(buttons, null);
        Assert.True(world.Scenes.IsLoadingInBackground);
        Assert.Equal("menu", world.Scenes.CurrentSceneName);

        RunUntilLoaded(world, host);
        Assert.Equal(scene, world.Scenes.CurrentSceneName);
    }

    private sealed class ScenesReadied : IScenePreparer
    {
        public readonly List<string> Names = new();
        public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built)
        {
            // List does not support concurrent adds, so the lock keeps the names whole if screens
            // are prepared on several threads.
            lock (Names) Names.Add(scene.Name);
        }
    }

    [Fact]
    public async Task The_menu_readies_the_four_screens_while_it_waits_and_shows_none_of_them()
    {
        var (world, host) = Screens("menu");
        using var _ = world;
        var readied = new ScenesReadied();
        // The preparer joins after the menu has loaded, so "menu" is not among the recorded names.
        world.Scenes.AddPreparer(readied);
        host.Frame();
        // The time limit turns a stalled preparation into a failed test instead of a hanging one.
        await world.Scenes.PreparedAhead.WaitAsync(TimeSpan.FromSeconds(10));
        // Sorting makes the check independent of which screen is ready first; a screen readied
        // twice would still fail it.
        Assert.Equal(new[] { "Mad", "MadArabicNumber", "MadColor", "MadNumber" }, readied.Names.Order());
        Assert.Equal("menu", world.Scenes.CurrentSceneName);
        Assert.False(world.Scenes.IsLoadingInBackground);
    }

    [Fact]
    public void Pressing_a_level_select_button_twice_asks_for_two_loads()
    {
        var (world, host) = Screens("menu");
        using var _ = world;
        var buttons = world.FindComponent<OnButtonClick>()!;
        buttons.GoTo2();
        buttons.GoTo2();
        // This wait ends at the first swap, so Roots[0] below belongs to the first load's copy and
        // the second load can be seen replacing it.
        Assert.True(host.RunUntilWithWorkers(() => world.Scenes.CurrentSceneName == "MadNumber"));
        var firstCopy = world.Roots[0];
        Assert.True(host.RunUntilLoaded(), "the background load never finished");
        // The second load swapped the screen in again.
        Assert.False(firstCopy.IsAlive);
        Assert.Equal("MadNumber", world.Scenes.CurrentSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_or_the_back_button_returns_to_the_menu_at_once(bool byKey)
    {
        var (world, host) = Screens("MadColor");
        using var _ = world;
        if (byKey) host.PressKey(InputState.BackKey);
        else
        {
            // The direct call needs a frame of its own before the check; the key branch relies on
            // PressKey alone.
            world.FindComponent<backBtn>()!.BackToMain();
            host.Frame();
        }
        Assert.Equal("menu", world.Scenes.CurrentSceneName);
        Assert.False(world.Scenes.IsLoadingInBackground);
    }

    [Fact]
    public void Other_keys_leave_the_screen_alone()
    {
        var (world, host) = Screens("MadColor");
        using var _ = world;
        host.PressKey(Key.Enter);
        host.Frame();
        Assert.Equal("MadColor", world.Scenes.CurrentSceneName);
    }
}
