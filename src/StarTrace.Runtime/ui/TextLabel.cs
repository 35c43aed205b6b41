namespace StarTrace.Runtime.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text in its object's rectangle.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private string _key = "";
    private float _fontSize = 32f;
    private Rgba _color = new(40, 40, 60);
    private TextAlign _align = TextAlign.Center;

    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    public TextAlign Align { get => _align; set => SetDrawn(ref _align, value); }

    /// <summary>
    /// A key of the world's string table: the label shows that key's text in the current language, and takes the new
    /// one when the language changes. Empty for a label whose text code writes (a number, a name).
    /// </summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (_key.Length > 0 && Object != null) Text = Texts.Strings.For(World).Get(_key);
        }
    }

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

    /// <summary>Gives every label with a key under the world's roots, active or not, its text in the current language.</summary>
    public static void ApplyKeys(World world)
    {
        foreach (var root in world.Roots.ToArray()) Apply(root);

        static void Apply(SceneObject o)
        {
            foreach (var c in o.Components)
                if (c is TextLabel { _key.Length: > 0 } label) label.Key = label._key;
            foreach (var child in o.Children) Apply(child);
        }
    }
}
