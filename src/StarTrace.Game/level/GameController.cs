using System.Globalization;
using StarTrace.Game.Content;
using StarTrace.Game.GrownUps;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Sequences;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Level;

/// <summary>
/// Runs one level: the countdown and its label, the progress bar fed by the activities' steps, and the end
/// of the level, which is the level-end object becoming active (after the last step, or once time is up).
/// Also serves the level screen's buttons and the back key. The clock is the grown-ups' choice: 30 seconds
/// (the game's own), 60, or none at all, when nothing counts down and no time is ever up.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>The countdown a level starts with, in seconds, unless the grown-ups chose another clock.</summary>
    public const float LevelSeconds = 30f;

    /// <summary>The controller of <paramref name="world"/>'s running level; none once its scene is gone.</summary>
    public static GameController? Instance(World world) => world.Registered.Current<GameController>();

    public int PointCounter;

    /// <summary>Steps that complete the level; at least 1.</summary>
    public int TotalPoint = 10;

    public int LosePoint;
    public int Counter;
    public Slider? Sd;
    public TextLabel? TimerText;

    /// <summary>The level-select screen <see cref="btnBack"/> returns to.</summary>
    public string preSeneName = ContentNames.LetterSelectScene;

    /// <summary>Seconds left.</summary>
    public float Timer = 60f;

    /// <summary>Progress per step, 1 / <see cref="TotalPoint"/>; set at start.</summary>
    public float Step;

    public int voice;
    public bool pause;

    /// <summary>Entry 0 is shown while sound is on, entry 1 while it is off.</summary>
    public SceneObject?[] voiceBtn = new SceneObject?[2];

    /// <summary>The level-end object; activating it hands the level over to its result.</summary>
    public SceneObject? lastPoint;

    /// <summary>The hit effect the trace points copy.</summary>
    public Blueprint? SFX;

    /// <summary>False when the grown-ups chose no clock: <see cref="Timer"/> stands still and time is never up.</summary>
    public bool HasClock { get; private set; } = true;

    /// <summary>The seconds this level's clock started with; stars are judged on the share of them left.</summary>
    public float ClockSeconds { get; private set; } = LevelSeconds;

    protected override void OnCreate()
    {
        if (!World.Registered.TryRegister(this)) World.Destroy(this);
    }

    protected override void OnStart()
    {
        if (TotalPoint < 1)
        {
            // A level that no step could ever complete; play it as a one-step level instead.
            Log.Error($"TotalPoint of '{Object.Path}' is {TotalPoint}; it must be at least 1, so 1 is used");
            TotalPoint = 1;
        }
        StartSequence(SetupCanvas());
        var clock = GrownUpChoices.ClockSeconds(World);
        HasClock = clock != null;
        ClockSeconds = clock ?? LevelSeconds;
        Timer = ClockSeconds;
        SFX = World.Templates.TryLoad(ContentNames.HitEffectTemplate);
        var slider = World.FindByName(ContentNames.Slider);
        if (slider != null) Sd = slider.GetComponent<Slider>();

        Admop.Instance(World)?.ShowBanner();

        var profile = GameInfo.Instance(World);
        if (profile == null) return;

        Admop.CountScreenStart(profile);

        voice = profile.voice;
        ShowVoiceButton(voice == 1 ? 0 : 1);
        pause = false;

        Step = 1f / TotalPoint;
    }

    private void ShowVoiceButton(int shown)
    {
        SetVoiceButton(shown, true);
        SetVoiceButton(1 - shown, false);
    }

    // A scene that leaves out a voice button loses only that button, not the rest of the start work.
    private void SetVoiceButton(int index, bool active)
    {
        if (voiceBtn != null && index < voiceBtn.Length) voiceBtn[index]?.SetActive(active);
    }

    protected override void OnFrame()
    {
        if (World.Input.BackPressed)
        {
            var target = World.FindByName(ContentNames.ExitButton) ?? World.FindByName(ContentNames.SettingsButton);
            target?.GetComponent<Button>()?.Click.Invoke();
        }

        if (!HasClock) return;
        if (Timer < 0f)
        {
            lastPoint?.SetActive(true);
            return;
        }
        if (pause) return;

        Timer -= World.Time.DeltaTime;
        if (TimerText != null) TimerText.Text = FormatSeconds(Timer);
    }

    /// <summary>Whole seconds, halves going to the even neighbour; a value just below zero shows "0", not "-0".</summary>
    public static string FormatSeconds(float seconds) =>
        ((int)MathF.Round(seconds)).ToString(CultureInfo.InvariantCulture);

    // ---- steps reported by the activities -------------------------------------------------

    public void AddCounter()
    {
        AddToProgress();
        Counter++;
        if (Counter != TotalPoint) return;

        // Already active, the level-end object may be letting play resume after extra time: it is told instead.
        if (lastPoint is { ActiveSelf: true }) lastPoint.GetComponent<LastPoint>()?.LevelCompleted();
        else lastPoint?.SetActive(true);
        var firework = World.Templates.TryLoad(ContentNames.FireworkTemplate);
        if (firework != null) World.Instantiate(firework);
    }

    private void AddToProgress()
    {
        if (Sd != null) Sd.Value += Step;
    }

    /// <summary>
    /// Takes back one step counted by <see cref="AddCounter"/> and <see cref="AddPointToCounter"/>: a dot whose
    /// stroke faded went out again. Nothing is taken back once the level is complete.
    /// </summary>
    public void TakeBackCounter()
    {
        if (Counter <= 0 || Counter >= TotalPoint) return;
        Counter--;
        if (PointCounter > 0) PointCounter--;
        if (Sd != null) Sd.Value -= Step;
    }

    public void AddPointToCounter()
    {
        PointCounter++;
        if (PointCounter == TotalPoint) Log.Info("You Win ");
    }

    public void AddLosePoint()
    {
        LosePoint++;
        Log.Info(LosePoint.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The number of the next expected step (0 for the first).</summary>
    public int GetCounter() => Counter;

    // ---- level screen buttons ------------------------------------------------------------

    public void Restart() => World.Scenes.Load(World.Scenes.CurrentSceneName);

    public void toMain() => World.Scenes.Load(ContentNames.MenuScene);

    public void btnBack() => World.Scenes.Load(preSeneName);

    public void SettingsBtn() => pause = !pause;

    /// <summary>Sets and stores the voice switch; the scene's button wiring swaps the two voice buttons.</summary>
    public void setVoice(int newVoice)
    {
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        profile.voice = newVoice;
        profile.saveVoicState();
    }

    // ---- interface set-up ----------------------------------------------------------------

    /// <summary>
    /// Moves the level screen's interface into a fresh copy of the panel template, one object per frame,
    /// keeping each object's local placement.
    /// </summary>
    private IEnumerator<Wait> SetupCanvas()
    {
        var canvas = World.FindByName(ContentNames.Canvas);
        if (canvas == null) yield break;
        var template = World.Templates.TryLoad(ContentNames.PanelTemplate);
        if (template == null) yield break;

        var panel = World.Instantiate(template, canvas);
        var children = canvas.Children.ToArray();
        foreach (var child in children)
        {
            if (child == panel) continue;
            if (!panel.IsAlive) yield break;
            child.SetParent(panel);
            yield return Wait.EndOfFrame;
        }
    }
}
