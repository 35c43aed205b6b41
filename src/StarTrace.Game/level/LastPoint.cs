using StarTrace.Game.Content;
using StarTrace.Game.Platform;
using StarTrace.Game.Profile;
using StarTrace.Game.Services;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Sequences;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Level;

/// <summary>
/// The result of a level, on the level-end object. Each activation of that object judges the level: with time
/// left, stars by the time remaining (with no clock, by the care taken: see <see cref="StarRule"/>), praise,
/// points and the star records; with time up, the offer of more
/// time when a rewarded advert is ready, or else the failure. OK then goes on, or plays the level again.
/// </summary>
public sealed class LastPoint : Component
{
    public const string SuccessState = "Scusses";
    public const string FailState = "Faile";

    /// <summary>Seconds between the level's end and its result, long enough for the jump to play.</summary>
    public const float ResultDelay = 1.55f;

    /// <summary>Seconds the character idles before play resumes after extra time.</summary>
    public const float ContinueDelay = 1.25f;

    public const int SlotCount = 16;

    /// <summary>Level shown after the family's last level (a level name of the package).</summary>
    public string PreScene = ContentNames.AfterLastLevel;

    /// <summary>None until a result shows, then <see cref="SuccessState"/> or <see cref="FailState"/>.</summary>
    public string? StartsScene { get; private set; }

    /// <summary>
    /// The result slots: 0 the result panel; 1–3 the stars and 11–13 their empty places; 4 and 8 the failure
    /// mark; 5 hidden from two stars up, 6 and 7 hidden and shown with three; 9 and 10 the level's own
    /// interface, hidden while a result shows; 14 and 15 shown only with one or two stars.
    /// </summary>
    public SceneObject?[] Poubbs = new SceneObject?[SlotCount];

    public bool isLastLevel;
    public string AnimName = ContentNames.JumpState;
    public string AnimNameFail = ContentNames.CryState;
    public string IdelAnimName => ContentNames.IdleState;

    /// <summary>The character's animation controller, looked up at each result start.</summary>
    public AnimationController? anim;

    /// <summary>The time-up offer panel, once made in this scene.</summary>
    public SceneObject? Panel;

    // True while the continue sequence waits for play to resume.
    private bool _continuing;

    // True once the fail sequence began in this activation.
    private bool _failing;

    protected override void OnActivate() => StartSequence(OnStart());

    // ---- result sequence ----------------------------------------------------------------

    private new IEnumerator<Wait> OnStart()
    {
        if (World.Scenes.CurrentSceneName.Contains(ContentNames.ArabicMarker, StringComparison.Ordinal))
            PreScene = ContentNames.ArabicNumberSelectScene;

        anim = World.FindByTag(ContentNames.CharacterTag)?.GetComponent<AnimationController>();

        var controller = GameController.Instance(World);
        if (controller == null) yield break;

        if (controller.Timer < 0f)
        {
            TimeUp();
            yield break;
        }

        Play(AnimName);
        yield return Wait.Seconds(ResultDelay);

        ShowGameOverPanel();
        StartsScene = SuccessState;
        Log.Info(SuccessState);

        // The clock kept running through the wait; a level finished in its last seconds can earn nothing.
        switch (StarRule.StarsFor(controller, PenTracer.WrongStartsIn(World)))
        {
            case 3:
                PlaySound(ContentNames.ExcellentTag);
                TreeStar();
                break;
            case 2:
                PlaySound(ContentNames.VeryGoodTag);
                TowStar();
                break;
            case 1:
                PlaySound(ContentNames.GoodTag);
                OneStar();
                break;
        }
    }

    private void TimeUp()
    {
        GetComponent<SoundSource>()?.Stop();

        // Without an ad service no advert can be ready: the level fails, as when none has loaded.
        var ad = Admop.Instance(World)?.rewardBasedVideo;
        if (ad == null || !ad.IsLoaded())
        {
            StartSequence(FailRouting());
            return;
        }

        if (Panel is { IsAlive: true })
        {
            Panel.SetActive(true);
            return;
        }
        var parent = World.FindByName(ContentNames.PanelCopy);
        if (parent == null) return;
        var template = World.Templates.TryLoad(ContentNames.TimeUpPanelTemplate);
        if (template == null) return;
        Panel = World.Instantiate(template, parent);
    }

    // ---- fail and continue --------------------------------------------------------------

    public IEnumerator<Wait> FailRouting()
    {
        _failing = true;
        Play(AnimNameFail);
        yield return Wait.Seconds(ResultDelay);

        ShowGameOverPanel();
        PlaySound(ContentNames.TryAgainTag);
        Log.Info(FailState);
        SetSlots(true, 4, 8);
        StartsScene = FailState;
    }

    public IEnumerator<Wait> ContinueRouting()
    {
        _continuing = true;
        SetSlots(true, 9, 10);
        Play(IdelAnimName);
        yield return Wait.Seconds(ContinueDelay);
        _continuing = false;
        Object.SetActive(false);
    }

    /// <summary>
    /// The level's last step came while this object was already active. Play resumes under it for a moment after
    /// extra time, and a finish then is a finish like any other: the continue gives way to the result. (Activating
    /// the object again would do nothing, and the continue would then hide it, losing the finish.)
    /// </summary>
    public void LevelCompleted()
    {
        if (!_continuing) return;
        _continuing = false;
        StopSequences();
        StartSequence(OnStart());
    }

    protected override void OnDeactivate() => _continuing = _failing = false;

    public void Fail() => StartSequence(FailRouting());

    /// <summary>
    /// More time was asked for and none came (the advert closed before its reward, or could not be shown): the
    /// level fails as it does on No, instead of standing still at a clock of 0 with nothing on screen.
    /// </summary>
    public void NoExtraTime()
    {
        if (!Object.ActiveInHierarchy || StartsScene != null || _continuing || _failing) return;
        if (GameController.Instance(World) is not { Timer: < 0f }) return;
        Fail();
    }

    public void Continue() => StartSequence(ContinueRouting());

    // ---- OK --------------------------------------------------------------------------------

    public void OkButton()
    {
        if (StartsScene == FailState) World.Scenes.Load(World.Scenes.CurrentSceneName);
        else if (StartsScene == SuccessState) endLevel();
    }

    private void endLevel()
    {
        var levels = LevelPackage.Of(World);
        if (levels == null)
        {
            // Without the package there is nowhere to go on to; the menu at least lets the child play on.
            Log.Error("No level package: OK returns to the menu");
            World.Scenes.Load(ContentNames.MenuScene);
            return;
        }
        string? current = levels.CurrentLevelName;
        if (current != null) levels.MarkCompleted(current);

        // A family played in another order than its list's (small letters first) ends where that order ends, not
        // at the level the scene marks as its last.
        string? next = current == null ? PreScene
            : levels.IsArranged(current) ? levels.NextLevelName(current)
            : isLastLevel ? PreScene : levels.NextLevelName(current);
        levels.LoadLevel(next ?? PreScene);
    }

    // ---- stars -------------------------------------------------------------------------------

    private void ShowGameOverPanel()
    {
        SetSlots(true, 0);
        SetSlots(false, 9, 10);
    }

    private void OneStar()
    {
        RecordStars(1);
        SetSlots(true, 1, 14);
        SetSlots(false, 11);
        GameInfo.Instance(World)?.AddPoint(50);
    }

    private void TowStar()
    {
        RecordStars(2);
        SetSlots(true, 1, 2, 15);
        SetSlots(false, 5, 11, 12);
        GameInfo.Instance(World)?.AddPoint(70);
    }

    private void TreeStar()
    {
        RecordStars(3);
        SetSlots(true, 1, 2, 3, 7);
        SetSlots(false, 5, 6, 11, 12, 13);
        GameInfo.Instance(World)?.AddPoint(100);
    }

    /// <summary>Sets the first <paramref name="stars"/> star records to true; a poorer replay never clears one.</summary>
    private void RecordStars(int stars)
    {
        var levels = LevelPackage.Of(World);
        if (levels == null) return;
        string? level = levels.CurrentLevelName;
        if (level == null)
        {
            Log.Error($"The scene '{World.Scenes.CurrentSceneName}' is not a level of the level package; its stars are not recorded");
            return;
        }
        for (int i = 0; i < stars; i++) levels.SetBool(level, LevelRecords.StarFlags[i], true);
    }

    // ---- helpers -----------------------------------------------------------------------------

    // A slot the scene left out is skipped; the rest of the result still shows and pays.
    private void SetSlots(bool on, params int[] slots)
    {
        if (Poubbs == null) return;
        foreach (int i in slots)
            if (i < Poubbs.Length) Poubbs[i]?.SetActive(on);
    }

    private void Play(string state)
    {
        if (anim is { IsAlive: true }) anim.Play(state);
    }

    private void PlaySound(string tag) => World.FindByTag(tag)?.GetComponent<SoundSource>()?.Play();
}
