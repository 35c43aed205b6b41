/*
 * Reports the area a burst's dots cover and a hash that follows the frame number while it plays,
 * then draws those dots from the same particles, keeping no state between the two.
 */
using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>Particle bursts as fading dots, above every other world thing.</summary>
internal sealed class ParticleBurstDrawer : WorldDrawer<ParticleBurst>
{
    public override int Layer => 1;

    protected override int Order(ParticleBurst burst) => 0;

    protected override (RectF Bounds, int Hash) Mark(ParticleBurst burst, in DrawContext context)
    {
        // Size is a diameter: 0.2 units at 100 pixels per unit gives radius 10, and the extra
        // pixel makes 11, one more than Draw uses.
        float radius = MathF.Max(1f, burst.Size * context.View.PixelsPerUnit / 2f) + 1f;
        RectF bounds = default;
        // Keeps the default rectangle at the origin out of the union; without particles it is
        // returned as is.
        bool any = false;
        foreach (ref readonly var p in burst.Particles)
        {
            var d = context.View.ToDesign(p.Position);
            var r = new RectF(d.X - radius, d.Y - radius, 2f * radius, 2f * radius);
            bounds = any ? Damage.Union(bounds, r) : r;
            any = true;
        }
        // Particles move every frame they live.
        return (bounds, burst.IsPlaying ? (int)context.Frame : 0);
    }

    protected override void Draw(ParticleBurst burst, in DrawContext context)
    {
        if (!burst.IsPlaying) return;
        float radius = MathF.Max(1f, burst.Size * context.View.PixelsPerUnit / 2f);
        foreach (ref readonly var p in burst.Particles)
        {
            // Age 0.5 of lifetime 2 gives 0.75; a lifetime of zero skips the division and draws
            // nothing.
            float life = burst.Lifetime <= 0f ? 0f : 1f - p.Age / burst.Lifetime;
            if (life <= 0f) continue;
            Raylib.DrawCircleV(context.View.ToDesign(p.Position), radius, p.Color.Faded(life));
        }
    }
}
