using StarTrace.Game.Content;
using StarTrace.Game.Menu;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Application;

namespace StarTrace.Game.Tests.Menu;

/// <summary>One run of the game on the real content, started in the main menu over the given stored settings.</summary>
internal sealed class MenuRun : IDisposable
{
    private readonly RealGame _game;

    public MenuRun(StoredSettings? settings = null, Action<MenuRun>? beforeFirstFrame = null)
    {
        // The menu's own ad service starts over an SDK that answers only when a test tells it to.
        _game = new RealGame(ContentNames.MenuScene, settings, frames: 0, beforeOpen: w => w.Services.Add<IAdvertisingSdk>(Ads));
        beforeFirstFrame?.Invoke(this);
        Host.Frames(3);
        Assert.NotNull(TrainSoundController.instance(World));
    }

    /// <summary>Stored settings holding the given balance, prize flags and badge count.</summary>
    public static StoredSettings Stored(int points = 0, int[]? owned = null, int badge = 0)
    {
        var s = StoredSettings.InMemory();
        s.SetInt(GameInfo.PointsKey, points);
        if (owned != null)
        {
            var flags = new bool[GameInfo.PrizeCount];
            foreach (int i in owned) flags[i] = true;
            BoolArrayCodec.Write(s, GameInfo.StoreObjectKey, flags);
        }
        if (badge != 0) s.SetInt(GameInfo.PrizeNotinficationKey, badge);
        return s;
    }

    public StoredSettings Settings => _game.Settings;
    public FakeAdSdk Ads { get; } = new();
    public World World => _game.World;
    public HeadlessHost Host => _game.Host;
    public MemoryLogSink Log => _game.Log;

    public GameInfo Profile => GameInfo.Instance(World) ?? throw new InvalidOperationException("no profile");
    public TrainSoundController Menu => TrainSoundController.instance(World) ?? throw new InvalidOperationException("no menu controller");

    public SceneObject Find(string name) => World.FindByName(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>Finds an object whether or not it is active, by its path from a scene root.</summary>
    public SceneObject At(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"nothing at '{path}'");

    public void Click(string name)
    {
        Assert.True(Host.Click(name), $"no active control named {name}");
        Host.Frame();
    }

    public string Balance => At("MenuCanvas/BalanceBox/Points").GetComponent<TextLabel>()!.Text;
    public SceneObject Badge => At("MenuCanvas/BtnPrizeBox/Badge");
    public string BadgeText => At("MenuCanvas/BtnPrizeBox/Badge/Count").GetComponent<TextLabel>()!.Text;
    public SceneObject BuyButton(int i) => At($"MenuCanvas/BuyPanel/Card/Grid/BuyBtn{i}");
    public string PriceLabel(int i) => BuyButton(i).GetComponentInChildren<TextLabel>()!.Text;
    public bool Sellable(int i) => BuyButton(i).GetComponent<Button>()!.Interactable;
    public bool MarkedOwned(int i) => BuyButton(i).Find(ContentNames.OwnedMark)!.ActiveSelf;
    public int Plays(string tag) => World.FindByTag(tag)!.GetComponent<SoundSource>()!.PlayCount;

    /// <summary>The last banner request the ad service saw: "Show" or "hide".</summary>
    public string? LastBannerCall => Log.Infos().LastOrDefault(l => l is "Show" or "hide");

    public LoggedUrlLauncher Opener => (LoggedUrlLauncher)World.Services.Get<ApplicationHost>()!.Launcher;

    public int StoredPoints => Settings.GetInt(GameInfo.PointsKey, -1);
    public bool[] StoredPrizes => BoolArrayCodec.Read(Settings, GameInfo.StoreObjectKey, new Log(), GameInfo.PrizeCount);

    public void Dispose() => _game.Dispose();
}
