using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// A grown-up's check in front of what leaves the game or shows a parent's data. It asks for three digits
/// written as words ("Tap seven, then two, then five"), which a child who cannot read yet can only guess: one
/// guess in a thousand. Two wrong answers lock it for <see cref="LockSeconds"/>, so mashing the digits gets
/// nowhere. Passing runs the click list of the child of <see cref="Actions"/> named by <see cref="Ask"/>.
/// </summary>
public sealed class ParentGate : Component
{
    public const int DigitsAsked = 3;
    public const int WrongBeforeLock = 2;
    public const float LockSeconds = 30f;

    /// <summary>String-table key of a digit's word: "number.0" … "number.9", in the interface language.</summary>
    public static string WordKey(int digit) => "number." + digit.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The gate's panel, shown while it asks.</summary>
    public SceneObject? Panel;
    public TextLabel? Question;

    /// <summary>One mark a digit typed so far.</summary>
    public TextLabel? Typed;
    public TextLabel? Note;

    /// <summary>Holds one object an action, each with a button whose click list is what passing the gate does.</summary>
    public SceneObject? Actions;

    /// <summary>Seed of the questions; 0 takes a fresh one each run.</summary>
    public int Seed;

    private Random _random = new();
    private readonly int[] _asked = new int[DigitsAsked];
    private int _typed;
    private int _wrong;
    private double _lockedUntil = double.NegativeInfinity;

    /// <summary>The action waiting for the gate; none while it is closed.</summary>
    public string? Pending { get; private set; }

    public bool IsLocked => World.Time.Time < _lockedUntil;

    protected override void OnCreate()
    {
        if (Seed != 0) _random = new Random(Seed);
        // The keys show the digits the question's language writes (Arabic-Indic in Arabic).
        var strings = Strings.For(World);
        for (int d = 0; d <= 9; d++)
            if (Panel?.Find($"Card/Digit{d}/Label")?.GetComponent<TextLabel>() is { } key) key.Text = strings.Number(d);
        Panel?.SetActive(false);
    }

    /// <summary>Opens the gate for the named action.</summary>
    public void Ask(string action)
    {
        if (Actions?.Find(action) == null)
        {
            Log.Error($"ParentGate on '{Object.Path}' has no action named '{action}'");
            return;
        }
        Pending = action;
        NewQuestion();
        SetNote(IsLocked ? LockedNote : null);
        Panel?.SetActive(true);
    }

    public void Cancel()
    {
        Pending = null;
        Panel?.SetActive(false);
    }

    /// <summary>A digit button.</summary>
    public void Digit(int digit)
    {
        if (Pending == null) return;
        if (IsLocked)
        {
            SetNote(LockedNote);
            return;
        }
        if (digit != _asked[_typed])
        {
            _wrong++;
            if (_wrong >= WrongBeforeLock)
            {
                _wrong = 0;
                _lockedUntil = World.Time.Time + LockSeconds;
                SetNote(LockedNote);
            }
            else
            {
                SetNote(WrongNote);
            }
            NewQuestion();
            return;
        }
        _typed++;
        ShowTyped();
        if (_typed < DigitsAsked) return;

        _wrong = 0;
        var action = Pending;
        Cancel();
        Actions?.Find(action)?.GetComponent<Button>()?.Click.Invoke();
    }

    private const string LockedNote = "gate.locked", WrongNote = "gate.wrong";

    private void NewQuestion()
    {
        for (int i = 0; i < DigitsAsked; i++) _asked[i] = _random.Next(10);
        _typed = 0;
        ShowTyped();
        if (Question != null)
        {
            var strings = Strings.For(World);
            Question.Text = strings.Format("gate.question", strings.Get(WordKey(_asked[0])), strings.Get(WordKey(_asked[1])), strings.Get(WordKey(_asked[2])));
        }
    }

    private void ShowTyped()
    {
        if (Typed != null) Typed.Text = new string('*', _typed) + new string('_', DigitsAsked - _typed);
    }

    // A note is a string-table key; none clears it.
    private void SetNote(string? key)
    {
        if (Note == null) return;
        if (key == null)
        {
            Note.Key = "";
            Note.Text = "";
        }
        else Note.Key = key;
    }
}
