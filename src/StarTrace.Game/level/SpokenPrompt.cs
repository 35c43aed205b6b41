using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Physics2D;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Level;

/// <summary>
/// Says what the level asks, for a child who cannot read: when the level opens, again when the child taps the
/// mascot (this component's object, through its 2D collider), and again after <see cref="IdleSeconds"/> of level
/// time with no touch. The clip is the level's name in the spoken folder of the interface language
/// ("LetterA.ogg" in content/sounds/en/), so one component in the level frame serves every level. It keeps quiet
/// once the level has ended, while the clock is paused, and when the grown-ups switched spoken prompts off.
/// </summary>
public sealed class SpokenPrompt : Component
{
    /// <summary>Stored setting: 1 (the default) says the prompts, 0 keeps them for the mascot's tap only.</summary>
    public const string SettingKey = "prompts";

    /// <summary>The sound source that says the prompt; its clip is set from the level's name.</summary>
    public SoundSource? Voice;

    /// <summary>The level controller, whose pause and end keep the prompt quiet.</summary>
    public GameController? Controller;

    public float IdleSeconds = 8f;

    /// <summary>Times the prompt was said in this level (tests read it).</summary>
    public int Said { get; private set; }

    /// <summary>The clip this level's prompt is, such as "LetterA.ogg"; empty until the level started.</summary>
    public string Clip { get; private set; } = "";

    private float _idle;
    private bool _stoppedAtEnd;

    protected override void OnStart()
    {
        string? level = LevelPackage.Of(World)?.CurrentLevelName ?? World.Scenes.CurrentSceneName;
        Clip = string.IsNullOrEmpty(level) ? "" : level + ".ogg";
        if (Voice != null)
        {
            Voice.Spoken = true;
            Voice.Clip = Clip;
        }
        if (GrownUpChoices.PromptsOn(World)) Say();
    }

    /// <summary>Says the prompt now (the mascot's tap), from its start.</summary>
    public void Say()
    {
        _idle = 0f;
        if (Voice == null || Clip.Length == 0 || Ended) return;
        Voice.Stop();
        Voice.Play();
        Said++;
    }

    protected override void OnPointerPress() => Say();

    protected override void OnFrame()
    {
        if (Ended)
        {
            // The result's praise comes next: the task is not talked over it.
            if (!_stoppedAtEnd) Voice?.Stop();
            _stoppedAtEnd = true;
            return;
        }
        if (Controller != null && Controller.pause) return;
        if (World.Input.GetPointerDown(0) || (Voice?.IsPlaying ?? false))
        {
            _idle = 0f;
            return;
        }
        _idle += World.Time.DeltaTime;
        if (_idle >= IdleSeconds && GrownUpChoices.PromptsOn(World)) Say();
    }

    private bool Ended => Controller?.lastPoint is { ActiveSelf: true };

    // Leaving the level (or its end) cuts the prompt short rather than talking over what comes next.
    protected override void OnDeactivate() => Voice?.Stop();
}
