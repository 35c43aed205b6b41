/*
 * Builds a small level world for the controller tests: the scene and its templates go into a
 * memory source, an optional profile gets one frame to start, and the scene is then loaded at
 * once. The loaded controller stays unstarted until the test runs a frame, which leaves room to
 * change totals, buttons or references first. The helper properties look their objects up on every
 * read, so they follow the level through a restart. World, host, settings and log come from the
 * base class.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;
using static StarTrace.Game.Tests.Support.Build;

namespace StarTrace.Game.Tests.Level;

/// <summary>
/// A level scene built in code (canvas with timer, slider, exit, settings and voice buttons, an inactive
/// level-end object, the controller), loaded by name after an optional profile has started.
/// Nothing of the level has started until the first <see cref="HeadlessHost.Frame"/>.
/// </summary>
internal sealed class LevelRun : TestWorld
{
    public const string SceneName = "Level1";
    public static readonly Vector3 PanelOffset = new(0, 12, 0);

    /// <summary>Names of the buttons whose click listeners ran, in order.</summary>
    public readonly List<string> Clicks = new();

    public LevelRun(bool withProfile = true, int voice = 1) : this(new MemorySceneSource(), withProfile, voice)
    {
    }

    /// <summary>
    /// The source is needed twice, by the base class and for filling below, which is why the public
    /// constructor creates it and passes it through here.
    /// </summary>
    private LevelRun(MemorySceneSource source, bool withProfile, int voice) : base(source)
    {
        source
            .AddScene(SceneName, () => new SceneBlueprint { Name = SceneName, Roots = LevelScene() })
            .AddTemplate(new Blueprint { Name = ContentNames.PanelTemplate, Placement = new Placement(PanelOffset, 0, Vector3.One) })
            .AddTemplate(Obj(ContentNames.HitEffectTemplate, Comp<ParticleBurst>()))
            .AddTemplate(Obj(ContentNames.FireworkTemplate, Comp<ParticleBurst>()));
        // Without a profile the voice argument has no effect, as nothing is stored.
        if (withProfile)
        {
            Settings.SetInt(GameInfo.VoiceKey, voice);
            World.CreateObject("Profile").AddComponent<GameInfo>();
            // Lets the profile start before the level exists, so that the controller finds it at
            // its own start.
            Host.Frame();
        }
        World.Scenes.LoadNow(SceneName);
    }

    /// <summary>
    /// Called anew for each load, so a restart gets fresh blueprints, while Clicks belongs to the
    /// run and keeps its entries.
    /// </summary>
    private List<Blueprint> LevelScene()
    {
        Blueprint RecordingButton(string name) =>
            Obj(name, Comp<Button>((b, _) => b.Click.AddListener(() => Clicks.Add(name))));

        return new List<Blueprint>
        {
            Obj(ContentNames.Canvas, Comp<Canvas>()).With(
                Obj("Timer", Comp<TextLabel>()),
                Obj(ContentNames.Slider, Comp<Slider>()),
                RecordingButton(ContentNames.ExitButton),
                RecordingButton(ContentNames.SettingsButton),
                Obj("VoiceOn"),
                Obj("VoiceOff"),
                Obj("LevelEnd").Inactive()),
            Obj("Level", Comp<GameController>((gc, ctx) =>
            {
                // Paths are resolved while the scene is built. The controller later moves the
                // canvas children into the panel copy, where these paths no longer hold but the
                // references do.
                gc.TimerText = ctx.Path("Canvas/Timer").GetComponent<TextLabel>();
                gc.voiceBtn = new[] { ctx.Path("Canvas/VoiceOn"), ctx.Path("Canvas/VoiceOff") };
                gc.lastPoint = ctx.Path("Canvas/LevelEnd");
            })),
        };
    }

    /// <summary>
    /// Read afresh each time: after a restart it gives the new controller, and it throws once the
    /// controller has been destroyed.
    /// </summary>
    public GameController Controller => GameController.Instance(World) ?? throw new InvalidOperationException("no level controller registered");
    public SceneObject LevelEnd => Controller.lastPoint!;
    public string Label => Controller.TimerText!.Text;
    /// <summary>
    /// Found by name because the slider leaves its place directly under the canvas during the first
    /// frames.
    /// </summary>
    public float Progress => World.FindByName(ContentNames.Slider)!.GetComponent<Slider>()!.Value;
    /// <summary>
    /// Counts only living roots, since a firework copy has no parent; the template itself lacks the
    /// copy suffix.
    /// </summary>
    public int Fireworks => World.Roots.Count(o => o.IsAlive && o.Name == ContentNames.FireworkTemplate + ContentNames.CopySuffix);
}
