using StarTrace.Desktop.Drawing;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed class PictureUseTests
{
    /// <summary>menu → level screen (readying a level) → level → back to the screen → level → next level.</summary>
    [Fact]
    public void Only_what_the_old_scene_needed_stays_unless_the_child_goes_back_to_the_scene_that_did()
    {
        var use = new PictureUse();
        Assert.Empty(use.SceneChanged("menu"));
        use.Used("menu");
        use.Used("frame");
        Assert.Empty(use.SceneChanged("screen"));
        use.Used("frame");
        use.Used("level-1"); // readied for the level the screen offers
        Assert.Equal(new[] { "menu" }, use.SceneChanged("level-1"));
        use.Used("frame");
        use.Used("level-1");
        Assert.Empty(use.SceneChanged("screen")); // the screen's own pictures: the screen was the scene that last needed them
        use.Used("frame");
        Assert.Empty(use.SceneChanged("level-1"));
        use.Used("frame");
        use.Used("level-1");
        Assert.Empty(use.SceneChanged("level-2"));
        use.Used("frame");
        use.Used("level-2");
        Assert.Equal(new[] { "level-1" }, use.SceneChanged("level-3"));
        Assert.Equal(new[] { "frame", "level-2" }, use.SceneChanged("menu").Order());
        Assert.Empty(use.SceneChanged("screen")); // a picture is let go once
    }

    [Fact]
    public void Pictures_readied_on_workers_meanwhile_are_all_counted()
    {
        var use = new PictureUse();
        use.SceneChanged("screen");
        Parallel.For(0, 2000, i => use.Used($"p{i % 100}"));
        use.SceneChanged("level");
        Assert.Equal(100, use.SceneChanged("menu").Distinct().Count());
    }
}
