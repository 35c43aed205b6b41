/*
 * Plays the hit effect and firework templates from the real content and checks that a copy removes
 * itself and its children when its lifetime ends.
 */
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;

namespace StarTrace.Game.Tests.Content;

public sealed class EffectTemplateTests
{
    [Theory]
    [InlineData(ContentNames.HitEffectTemplate)]
    [InlineData(ContentNames.FireworkTemplate)]
    public void An_effect_copy_vanishes_with_its_children_once_its_time_is_up(string template)
    {
        using var world = GameSetup.CreateWorld(LevelListContentTests.ContentRoot, StoredSettings.InMemory());
        var host = new HeadlessHost(world);
        var copy = world.Instantiate(world.Templates.TryLoad(template)!);
        // Collected while the copy is alive, so its parts can still be checked after removal.
        var parts = copy.Children.Prepend(copy).ToList();

        host.RunFor(DestroyByTime.Lifetime - 0.1f);
        Assert.True(copy.IsAlive);
        // From 0.1 before the end to 0.1 past it.
        host.RunFor(0.2f);
        Assert.All(parts, p => Assert.False(p.IsAlive, p.Path));
    }
}
