namespace StarTrace.Runtime.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text in its object's rectangle.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    public float FontSize = 32f;
    public Rgba Color = new(40, 40, 60);
    public TextAlign Align = TextAlign.Center;

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value ?? "";
            MarkChanged();
        }
    }
}
