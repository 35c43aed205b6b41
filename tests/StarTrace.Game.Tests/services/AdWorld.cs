using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using static StarTrace.Game.Tests.Support.Build;

namespace StarTrace.Game.Tests.Services;

/// <summary>
/// A first scene with the profile, the ad service and a points label; a later scene with its own ad service;
/// a screen with the pacing component. The SDK is <see cref="FakeAdSdk"/>. Each run is a fresh program run.
/// </summary>
internal sealed class AdWorld : TestWorld
{
    public readonly FakeAdSdk Sdk = new();

    public AdWorld(bool withSdk = true) : base(new MemorySceneSource()
        .AddScene("first",
            Obj("Profile", Comp<GameInfo>()),
            Obj("Ads", Comp<Admop>()),
            Obj("Canvas", Comp<Canvas>()).With(Obj("Points", Comp<TextLabel>()).Tagged("points")))
        .AddScene("second", Obj("Ads", Comp<Admop>()))
        .AddScene("screen", Obj("Screen", Comp<AdsCount>())))
    {
        if (withSdk) World.Services.Add<IAdvertisingSdk>(Sdk);
    }

    /// <summary>Loads the first scene and runs its first frame, so the service has started.</summary>
    public AdWorld Start()
    {
        World.Scenes.LoadNow("first");
        Host.Frame();
        return this;
    }

    public Admop Ads => Admop.Instance(World) ?? throw new InvalidOperationException("no ad service registered");

    /// <summary>Runs <paramref name="act"/> and returns the info lines it wrote.</summary>
    public string[] LinesOf(Action act)
    {
        int before = Log.Infos().Length;
        act();
        return Log.Infos()[before..];
    }
}
