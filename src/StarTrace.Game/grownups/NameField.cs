using System.Globalization;
using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// A line a grown-up types a name into from the keyboard, while it is shown: letters as the keyboard's layout makes
/// them, Backspace takes the last one away, Enter is done. Each change is handed on at once (<see cref="Edited"/>),
/// so nothing typed waits for a button. While empty it shows <see cref="Placeholder"/> faintly: the name the child
/// has without one. The caret stands still, so a screen waiting for a name costs nothing to show.
/// </summary>
public sealed class NameField : Component
{
    public const string Caret = "|";

    public float FontSize = 44f;
    public Rgba TextColor = new(58, 42, 77);
    public Rgba PlaceholderColor = new(58, 42, 77, 110);
    public Rgba FieldColor = new(241, 238, 255);

    private TextLabel? _label;
    private string _text = "";
    private string _placeholder = "";

    /// <summary>The name typed so far changed.</summary>
    public event Action<string>? Edited;

    /// <summary>Enter was pressed.</summary>
    public event Action? Finished;

    public string Text
    {
        get => _text;
        set
        {
            _text = Household.Tidy(value ?? "");
            Show();
        }
    }

    /// <summary>Shown faintly while nothing is typed.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            Show();
        }
    }

    protected override void OnCreate()
    {
        var size = GetComponent<UiRect>()?.Size ?? new Vector2(400f, 80f);
        if (GetComponent<Image>() == null) Object.AddComponent(new Image { Color = FieldColor, Roundness = 0.4f });
        _label = UiKit.Text(World, Object, "Text", Vector2.Zero, size - new Vector2(24f, 8f), "", FontSize, TextColor);
        Show();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        string typed = input.TypedText;
        bool back = input.GetKeyDown(Key.Backspace);
        if (typed.Length > 0 || back)
        {
            string text = _text;
            if (back && text.Length > 0) text = text[..StringInfo.ParseCombiningCharacters(text)[^1]];
            text = WhileTyped(text + typed);
            if (text != _text)
            {
                _text = text;
                Show();
                Edited?.Invoke(_text);
            }
        }
        if (input.GetKeyDown(Key.Enter)) Finished?.Invoke();
    }

    // As a name is kept, except that a blank just typed stays: it is the gap before the next word.
    private static string WhileTyped(string text)
    {
        string kept = Household.Tidy(text);
        bool room = new StringInfo(kept).LengthInTextElements < Household.MaxNameLength - 1;
        return kept.Length > 0 && room && text.EndsWith(' ') ? kept + " " : kept;
    }

    private void Show()
    {
        if (_label == null) return;
        bool empty = _text.Length == 0;
        _label.Text = (empty ? _placeholder : _text) + Caret;
        _label.Color = empty ? PlaceholderColor : TextColor;
    }
}
