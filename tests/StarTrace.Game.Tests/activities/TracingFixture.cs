/*
 * Builds the small world that the tracing tests play in. It wraps a DrawingFixture, whose world,
 * host and log it uses, and adds overlap detection, bare effect templates, an optional trace
 * sound, a level end and a GameController. Tests then add dots or zones, call Settle so that the
 * new components start, and drive the pointer with Play. Disposing it disposes the wrapped drawing
 * fixture.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Activities;

/// <summary>A drawing fixture with overlaps, a level controller of <c>totalPoint</c> steps, a "TK" sound, and dots and zones added by the test.</summary>
internal sealed class TracingFixture : IDisposable
{
    public TracingFixture(int totalPoint, bool withSound = true)
    {
        Drawing = new DrawingFixture();
        World.Physics2D = new GeometricOverlaps(World);
        // The two templates carry nothing but a name, which is enough for a test to find a copy by
        // that name plus the copy suffix.
        World.Templates.Add(new Blueprint { Name = ContentNames.HitEffectTemplate });
        World.Templates.Add(new Blueprint { Name = ContentNames.FireworkTemplate });
        if (withSound)
        {
            var tk = World.CreateObject("TK sound");
            tk.Tag = ContentNames.TraceSoundTag;
            Sound = tk.AddComponent<SoundSource>();
        }
        LevelEnd = World.CreateObject("LevelEnd");
        // The level end starts inactive, so a test can take its becoming active as the sign that
        // the level is complete.
        LevelEnd.SetActive(false);
        Level = (GameController)World.CreateObject("Level").AddComponent(new GameController { TotalPoint = totalPoint, lastPoint = LevelEnd });
    }

    public DrawingFixture Drawing { get; }
    public World World => Drawing.World;
    public GameController Level { get; }
    public SceneObject LevelEnd { get; }
    /// <summary>
    /// Null when the fixture was built with withSound false.
    /// </summary>
    public SoundSource? Sound { get; }

    public PointColider AddPoint(string name, float x, float y, int place, bool byClick = false)
    {
        var o = World.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent(new SpriteRenderer { Shape = SpriteShape.Circle, Size = new Vector2(0.5f, 0.5f) });
        var touch = o.AddComponent<CircleCollider2D>();
        // The circle reaches 0.3 from the dot's centre: a dot at 0,0 is touched between x -0.3 and
        // 0.3, so a stroke from -1,0 to 1,0 crosses it. It is a trigger, as the zones are.
        touch.Radius = 0.3f;
        touch.IsTrigger = true;
        return (PointColider)o.AddComponent(new PointColider { CurrentCounter = place, DrowByClick = byClick });
    }

    public FaliController AddZone(string name, float x, float y, float width, float height)
    {
        var o = World.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        var area = o.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(width, height);
        area.IsTrigger = true;
        return o.AddComponent<FaliController>();
    }

    /// <summary>Runs frames (for the starts and a physics step or two) without touching the pointer.</summary>
    public void Settle(int frames = 3) => Drawing.Host.Frames(frames);

    public void Play(string script) => Drawing.Play(script);

    /// <summary>
    /// Both signs are needed, because within the frame of the trace the picture is still on and
    /// JustOnce still true; they change in the end-of-frame step. A dot that was passed over keeps
    /// JustOnce true and so reads as not traced.
    /// </summary>
    public static bool Traced(PointColider p) => !p.JustOnce && !p.GetComponent<SpriteRenderer>()!.Enabled;

    public void Dispose() => Drawing.Dispose();
}
