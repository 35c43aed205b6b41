using StarTrace.Desktop.Drawing;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed class PictureUseTests
{
    /// <summary>menu → level screen (readying a level) → level → level screen → next level, as a child plays a family.</summary>
    [Fact]
    public void A_picture_is_let_go_once_neither_of_the_last_two_scenes_needed_it()
    {
        var use = new PictureUse();
        use.Used("menu");
        use.Used("frame");
        Assert.Empty(use.SceneChanged()); // the level screen
        use.Used("frame");
        use.Used("level-1"); // readied for the level the screen offers
        Assert.Empty(use.SceneChanged()); // level 1: the menu was the scene before the old one
        use.Used("frame");
        use.Used("level-1");
        Assert.Equal(new[] { "menu" }, use.SceneChanged()); // back to the level screen
        use.Used("frame");
        use.Used("level-2");
        Assert.Empty(use.SceneChanged()); // level 2: level 1 was the scene before the old one
        use.Used("frame");
        use.Used("level-2");
        Assert.Equal(new[] { "level-1" }, use.SceneChanged());
        Assert.Empty(use.SceneChanged()); // a picture is let go once
    }

    [Fact]
    public void Pictures_readied_on_workers_meanwhile_are_all_counted()
    {
        var use = new PictureUse();
        Parallel.For(0, 2000, i => use.Used($"p{i % 100}"));
        use.SceneChanged();
        use.SceneChanged();
        var unused = use.SceneChanged();
        Assert.Equal(100, unused.Distinct().Count());
    }
}
