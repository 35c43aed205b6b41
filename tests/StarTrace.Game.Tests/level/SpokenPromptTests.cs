/*
 * Opens levels of the real game and counts how often the SpokenPrompt component has spoken,
 * through its Said counter. The nested Level helper loads a level, runs two frames so the opening
 * prompt has been said, and offers a tap on the mascot; it owns the game, so tests hold it in a
 * using. Silence is tested by running the clock forward and seeing that the counter has not moved.
 * Settings and system language go in through the constructor, because the opening prompt is spoken
 * before a test gets control.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Level;

/// <summary>The mascot says each level's task: at the start, on a tap, after a quiet spell; never over the end.</summary>
public sealed class SpokenPromptTests
{
    private sealed class Level : IDisposable
    {
        public readonly RealGame Game;

        public Level(string level, StoredSettings? settings = null, string? systemLanguage = null)
        {
            Game = new RealGame(settings: settings, systemLanguage: systemLanguage);
            Assert.True(LevelPackage.Of(Game.World)!.LoadLevel(level));
            Game.Host.Frames(2);
        }

        public SpokenPrompt Prompt => Game.World.FindComponent<SpokenPrompt>()!;
        public int Said => Prompt.Said;

        public void TapMascot()
        {
            // The hero's world position is turned into screen coordinates, since input arrives in
            // screen space. A frame runs between press and release so that the game sees them as
            // two separate events.
            var hero = Game.World.FindByTag(ContentNames.CharacterTag)!;
            Game.Host.Press(Game.Host.WorldToScreen(new Vector2(hero.Position.X, hero.Position.Y)));
            Game.Host.Frame();
            Game.Host.Release();
            Game.Host.Frame();
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("LetterA")]
    [InlineData("Number7")]
    [InlineData("ArabicNumber3")]
    [InlineData("CountTwoBalls")]
    [InlineData("ColorRed")]
    [InlineData("RollBlueBall")]
    public void Opening_a_level_says_its_own_prompt_from_the_languages_folder(string name)
    {
        using var level = new Level(name);
        Assert.Equal(1, level.Said);
        var voice = level.Prompt.Voice!;
        Assert.True(voice.Spoken);
        Assert.Equal(name + ".ogg", voice.Clip);
        // ClipPath is the clip name with the language folder before it: LetterA gives
        // en/LetterA.ogg.
        Assert.Equal("en/" + name + ".ogg", voice.ClipPath);
        Assert.Empty(level.Game.Log.Errors());
    }

    [Fact]
    public void A_tap_on_the_mascot_says_it_again_and_draws_no_stroke()
    {
        using var level = new Level("LetterB");
        level.TapMascot();
        Assert.Equal(2, level.Said);
        Assert.Null(Game.Activities.LineCreator.Inestance(level.Game.World)?.activeLine);
    }

    [Fact]
    public void Eight_quiet_seconds_bring_it_again_and_any_touch_starts_the_wait_afresh()
    {
        using var level = new Level("Number3");
        var host = level.Game.Host;
        // The touch falls at 7 s. Another 7 s makes 14 s in all but only 7 since the touch, so
        // nothing is said; 1.5 s more gives 8.5, past the 8 s wait. The last 8.2 s is enough for
        // one further prompt and too short for two.
        host.RunFor(7f);
        host.Press(new Vector2(640, 400));
        host.Frame();
        host.Release();
        host.RunFor(7f);
        Assert.Equal(1, level.Said);
        host.RunFor(1.5f);
        Assert.Equal(2, level.Said);
        host.RunFor(8.2f);
        Assert.Equal(3, level.Said);
    }

    /// <summary>
    /// An output that plays nothing and keeps the clip names it was told to stop, so a test can see
    /// a prompt being cut off.
    /// </summary>
    private sealed class Speaker : Runtime.Audio.IAudioOutput
    {
        public readonly List<string> Stopped = new();
        public void Play(Runtime.Audio.SoundSource source) { }
        public void Stop(Runtime.Audio.SoundSource source) => Stopped.Add(source.Clip);
        public bool IsPlaying(Runtime.Audio.SoundSource source) => false;
        public void SetMasterVolume(float volume) { }
    }

    [Fact]
    public void A_paused_clock_or_the_levels_end_keeps_it_quiet_and_the_end_cuts_it_short()
    {
        using var level = new Level("Number3");
        var host = level.Game.Host;
        var speaker = new Speaker();
        level.Game.World.Audio.Output = speaker;
        var controller = GameController.Instance(level.Game.World)!;
        // SettingsBtn toggles: this call pauses the level and the second one resumes it, so the
        // level's end is then tested with a running clock.
        controller.SettingsBtn();
        host.RunFor(10f);
        Assert.Equal(1, level.Said);
        controller.SettingsBtn();
        // Activating lastPoint stands for finishing the level; no stroke has to be traced for it.
        controller.lastPoint!.SetActive(true);
        host.Frame();
        Assert.Contains("Number3.ogg", speaker.Stopped);
        host.RunFor(10f);
        level.TapMascot();
        Assert.Equal(1, level.Said);
    }

    [Fact]
    public void With_prompts_switched_off_only_the_mascots_tap_speaks()
    {
        var settings = StoredSettings.InMemory();
        // The value 0 switches the prompts off, and it must be stored before the level opens, or
        // the opening prompt would already have counted.
        settings.SetInt(SpokenPrompt.SettingKey, 0);
        using var level = new Level("ColorBlue", settings);
        level.Game.Host.RunFor(10f);
        Assert.Equal(0, level.Said);
        level.TapMascot();
        Assert.Equal(1, level.Said);
    }

    [Fact]
    public void In_arabic_the_prompt_comes_from_the_arabic_folder()
    {
        using var level = new Level("CountOneDuck", systemLanguage: "ar");
        Assert.Equal("ar/CountOneDuck.ogg", level.Prompt.Voice!.ClipPath);
        Assert.Equal("ar", level.Game.World.Audio.SpeechLanguage);
    }
}
