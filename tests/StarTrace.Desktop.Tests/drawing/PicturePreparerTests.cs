/*
 * Builds a small scene mixing pictures that would be drawn with ones that would not, then checks
 * the names PicturesOf returns and their order. Only names are compared, so no picture files are
 * needed.
 */
using StarTrace.Desktop.Drawing;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Tests.Drawing;

public sealed class PicturePreparerTests
{
    [Fact]
    public void The_pictures_decoded_ahead_are_those_the_first_frame_shows_each_once()
    {
        using var world = new World();
        var root = world.CreateObject("Root");
        root.AddComponent(new Image { Picture = "home.png" });
        var child = world.CreateObject("Child", root);
        child.AddComponent(new SpriteRenderer { Image = "hero.png" });
        child.AddComponent(new SpriteRenderer { Image = "ring.png", Shape = SpriteShape.Ring });   // drawn without its picture
        child.AddComponent(new Image { Picture = "home.png" });
        child.AddComponent(new Image());
        var off = world.CreateObject("Off", root);
        off.AddComponent(new Image { Picture = "panel.png" });
        world.CreateObject("OffChild", off).AddComponent(new Image { Picture = "inside-off.png" });
        // Switching off the parent must also leave out "inside-off.png", although its own object
        // was not switched off.
        off.SetActive(false);
        world.CreateObject("Disabled", root).AddComponent(new Image { Picture = "disabled.png" }).Enabled = false;
        var second = world.CreateObject("Second");
        second.AddComponent(new SpriteRenderer { Image = "arrow" });

        // Names come parent before child and first root before second; the repeated "home.png" is
        // listed once and the Image without a picture adds nothing.
        Assert.Equal(new[] { "home.png", "hero.png", "arrow" }, PicturePreparer.PicturesOf([root, second]));
    }
}
