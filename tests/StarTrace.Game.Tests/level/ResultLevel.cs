using StarTrace.Game.Level;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Level;

/// <summary>
/// A small world of level scenes, each with a profile, a level controller, an inactive level-end object
/// carrying the result, its 16 slots, the character and the four result sounds. Every run starts as a fresh
/// program run (no registered instances).
/// </summary>
public sealed class ResultLevel : TestWorld
{
    /// <summary>
    /// The level names here have to match LevelScenes, since levels are loaded by name, and each
    /// screen is also registered as a scene in the constructor so that leaving for it works. The
    /// odd family holds a name with a lower-case "arabic", to be told apart from the capital one.
    /// </summary>
    public const string Levels = """
        {
          "screens": { "GridHorizontalZoomScene": "GridHorizontalZoomScene", "MadNumber": "MadNumber", "MadArabicNumber": "MadArabicNumber" },
          "families": [
            { "name": "MadNumber", "screen": "MadNumber", "levels": [ { "level": "Number0" }, { "level": "Number1" } ] },
            { "name": "MadArabicNumber", "screen": "MadArabicNumber", "levels": [ { "level": "ArabicNumber0" }, { "level": "ArabicNumber1" } ] },
            { "name": "Odd", "screen": "GridHorizontalZoomScene", "levels": [ { "level": "arabicLevel" } ] }
          ]
        }
        """;

    public static readonly string[] LevelScenes = { "Number0", "Number1", "ArabicNumber0", "ArabicNumber1", "arabicLevel" };

    /// <param name="canvasName">The name of the object holding the level's interface; the game looks for "Canvas".</param>
    public ResultLevel(bool slotsStartActive = false, StoredSettings? settings = null, string canvasName = "Canvas")
        : this(new MemorySceneSource(), slotsStartActive, settings, canvasName)
    {
    }

    private ResultLevel(MemorySceneSource source, bool slotsStartActive, StoredSettings? settings, string canvasName)
        : base(source, settings)
    {
        CanvasName = canvasName;
        SlotsStartActive = slotsStartActive;
        foreach (var name in LevelScenes) source.AddScene(name, () => LevelScene(name));
        foreach (var name in new[] { "GridHorizontalZoomScene", "MadNumber", "MadArabicNumber", "menu" })
            source.AddScene(name, new Blueprint { Name = "Screen" });
        source.AddTemplate(new Blueprint { Name = "Panel" });
        source.AddTemplate(new Blueprint { Name = "TImeUpPanel" });
        Package = LevelPackage.Install(World, LevelCatalog.Parse(Levels, "levels.json"));
    }

    public bool SlotsStartActive { get; }
    public string CanvasName { get; }

    /// <summary>Set before <see cref="Start"/>: what LastPoint's fields hold in the scene.</summary>
    public bool IsLastLevel;
    public string? PreScene;

    public LevelPackage Package { get; }

    public GameController Controller => GameController.Instance(World)!;
    public LastPoint Result => World.FindByPath("End")!.GetComponent<LastPoint>()!;
    public SceneObject End => World.FindByPath("End")!;
    public GameInfo Profile => GameInfo.Instance(World)!;

    public string[] Infos => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Line).ToArray();

    /// <summary>Loads a level scene and runs its first frame, so the controller has started its countdown.</summary>
    public ResultLevel Start(string scene = "Number0")
    {
        World.Scenes.LoadNow(scene);
        Host.Frame();
        return this;
    }

    /// <summary>
    /// Starts an ad service over a fake SDK (one frame) and answers its rewarded request: loaded or not.
    /// </summary>
    public FakeAdSdk AddAdService(bool loaded)
    {
        var sdk = new FakeAdSdk();
        // The order matters: the SDK is registered before Admop is added, and the frame comes
        // before RaiseLoaded so that there is a rewarded request to answer. The frame also moves a
        // running countdown, so tests set the timer after this call.
        World.Services.Add<IAdvertisingSdk>(sdk);
        World.CreateObject("Ads").AddComponent<Admop>();
        Host.Frame();
        if (loaded) sdk.Rewarded.RaiseLoaded();
        return sdk;
    }

    /// <summary>Holds the clock at <paramref name="seconds"/> and ends the level as its last step would.</summary>
    public void FinishWith(float seconds)
    {
        // Pausing first keeps the timer at the given value through the wait for the result. One
        // AddCounter is enough to end the level because these scenes set TotalPoint to 1.
        Controller.pause = true;
        Controller.Timer = seconds;
        Controller.AddCounter();
    }

    /// <summary>
    /// The -1 marks a missing object or sound, so that it cannot pass for a sound played 0 times.
    /// </summary>
    public int Plays(string soundTag) => World.FindByTag(soundTag)?.GetComponent<SoundSource>()?.PlayCount ?? -1;

    public bool[] SlotStates() => Result.Poubbs.Select(o => o!.ActiveSelf).ToArray();

    public string? Animation => World.FindByTag("Character")?.GetComponent<AnimationController>()?.CurrentState;

    /// <summary>
    /// Keeps the order star_1 to star_3, so the result can be compared directly with the first n
    /// names.
    /// </summary>
    public string[] StarRecords(string level) =>
        new[] { "star_1", "star_2", "star_3" }.Where(f => Package.GetBool(level, f)).ToArray();

    private SceneBlueprint LevelScene(string name)
    {
        var slots = new Blueprint { Name = "Result" };
        // The names Slot0, Slot1 and so on must agree with the paths that the LastPoint setter
        // resolves further down.
        for (int i = 0; i < LastPoint.SlotCount; i++) slots.Children.Add(new Blueprint { Name = $"Slot{i}", Active = SlotsStartActive });

        var roots = new List<Blueprint>
        {
            Obj("Profile", Comp<GameInfo>()),
            new Blueprint
            {
                Name = CanvasName,
                Components = { Comp<Canvas>() },
                Children = { slots },
            },
            Obj("Level", Comp<GameController>((c, ctx) =>
            {
                c.TotalPoint = 1;
                // "End" stands later in the list of roots than this object, so the setter relies
                // on the scene's objects existing before fields are set.
                c.lastPoint = ctx.ResolvePath("End");
            })),
            new Blueprint
            {
                Name = "End",
                Active = false,
                Components =
                {
                    // A looping level-end sound, so a test sees whether the result stops it.
                    Comp<SoundSource>((c, _) => { c.Loop = true; c.PlayOnActivate = true; }),
                    Comp<LastPoint>((c, ctx) =>
                    {
                        // Fills the array LastPoint already has, one element per slot. The path
                        // starts with CanvasName, so the slots are found even when the canvas goes
                        // by another name.
                        for (int i = 0; i < LastPoint.SlotCount; i++) c.Poubbs[i] = ctx.ResolvePath($"{CanvasName}/Result/Slot{i}");
                        c.isLastLevel = IsLastLevel;
                        // With null the setter leaves the field alone, so LastPoint keeps its own
                        // initial value instead of being given a null.
                        if (PreScene != null) c.PreScene = PreScene;
                    }),
                },
            },
            new Blueprint
            {
                Name = "Hero",
                Tag = "Character",
                Components =
                {
                    Comp<AnimationController>((c, _) => c.States = new[] { "jump", "Cray", "idel" }
                        .Select(s => new AnimationState { Name = s, Duration = 0.5f }).ToList()),
                },
            },
        };
        // Each result sound sits on an object with its own tag, so Plays can count it separately
        // from the others.
        foreach (var tag in new[] { "Excellent", "VeryGood", "good", "TryAgain" })
            roots.Add(new Blueprint { Name = tag + "Sound", Tag = tag, Components = { Comp<SoundSource>() } });
        return new SceneBlueprint { Name = name, Roots = roots };
    }

    private static Blueprint Obj(string name, params ComponentBlueprint[] components) => new() { Name = name, Components = components.ToList() };

    /// <summary>
    /// Create makes the component and the optional setter is added as a field binding. The setter
    /// thus runs with the build context and can resolve paths to other objects, and its cast to T
    /// holds because Create returns a T.
    /// </summary>
    private static ComponentBlueprint Comp<T>(Action<T, BuildContext>? set = null) where T : Component, new()
    {
        var cb = new ComponentBlueprint { Kind = typeof(T), Create = () => new T() };
        if (set != null) cb.Fields.Add(new DelegateBinding { Field = typeof(T).Name, Setter = (c, ctx) => set((T)c, ctx) });
        return cb;
    }
}
