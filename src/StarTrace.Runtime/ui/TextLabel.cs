/*
 * Holds a label's text and look as plain state; the setters go through SetDrawn or MarkChanged,
 * and nothing is drawn here.
 */
namespace StarTrace.Runtime.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text in its object's rectangle.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private float _fontSize = 32f;
    private Rgba _color = new(40, 40, 60);
    private TextAlign _align = TextAlign.Center;

    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    public TextAlign Align { get => _align; set => SetDrawn(ref _align, value); }

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            // Null becomes empty text, so readers never get null; assigning null to an already
            // empty label still marks a change.
            _text = value ?? "";
            MarkChanged();
        }
    }
}
