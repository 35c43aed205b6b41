using System.Globalization;
using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// One choice of the grown-ups' settings: a row with its title and one button per value, the chosen one marked,
/// stored under <see cref="Setting"/> at once. A new choice is one more object with this component in the
/// "GrownUps" scene and its texts in the string tables. A choice of <see cref="GrownUpChoices"/> is kept where that
/// says (the child playing, or the whole home) and followed at once. The interface language is a choice like any
/// other; choosing it also turns the texts, the voice and the screen round at once.
/// </summary>
public sealed class GrownUpChoice : Component
{
    /// <summary>The stored setting's key, such as "language".</summary>
    public string Setting = "";

    /// <summary>String-table key of the row's title.</summary>
    public string TitleKey = "";

    /// <summary>The values, stored as texts; whole numbers when <see cref="Whole"/> is set.</summary>
    public string[] Values = [];

    /// <summary>String-table keys of the values' names, one per value.</summary>
    public string[] ValueKeys = [];

    /// <summary>The value in force while nothing is stored.</summary>
    public string Default = "";

    /// <summary>The setting is a whole number (a switch: "1" on, "0" off) rather than a text.</summary>
    public bool Whole;

    public float RowHeight = 96f;
    public float ButtonWidth = 220f;
    public float TitleWidth = 400f;
    public float TitleSize = 40f;
    public float ValueSize = 34f;
    public Rgba ButtonColor = new(233, 228, 251);
    public Rgba ChosenColor = new(255, 196, 60);
    public Rgba TextColor = new(58, 42, 77);

    private readonly List<Image> _buttons = new();

    /// <summary>Name of the button for one value, which scripts and tests click: "Choice_language_ar".</summary>
    public static string ButtonName(string setting, string value) => $"Choice_{setting}_{value}";

    /// <summary>The value in force: the stored one, else <see cref="Default"/>.</summary>
    public string Current
    {
        get
        {
            if (Kind is { } kind) return GrownUpChoices.Current(World, kind);
            var settings = World.Settings;
            if (settings == null || !settings.HasKey(Setting)) return Default;
            return Whole ? settings.GetInt(Setting).ToString(CultureInfo.InvariantCulture) : settings.GetString(Setting);
        }
    }

    private ChoiceKind? Kind => Setting == InterfaceLanguage.SettingKey ? null : GrownUpChoices.Find(Setting);

    protected override void OnCreate()
    {
        if (Values.Length == 0 || Values.Length != ValueKeys.Length)
        {
            Log.Error($"The choice on '{Object.Path}' needs as many value names (ValueKeys) as values");
            return;
        }
        Build();
    }

    /// <summary>Stores a value and marks its button; one not among <see cref="Values"/> is refused with an error line.</summary>
    public void Choose(string value)
    {
        if (!Values.Contains(value))
        {
            Log.Error($"The choice on '{Object.Path}' has no value '{value}'");
            return;
        }
        if (Setting == InterfaceLanguage.SettingKey)
        {
            bool turns = InterfaceLanguage.Current(World) != value;
            InterfaceLanguage.Choose(World, value);
            // The screen is laid out again, mirrored or not, in the new language.
            if (turns) World.Scenes.Load(World.Scenes.CurrentSceneName);
        }
        else if (Kind is { } kind) GrownUpChoices.Choose(World, kind, value);
        else if (Whole && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) World.Settings?.SetInt(Setting, n);
        else World.Settings?.SetString(Setting, value);
        Mark();
    }

    private void Build()
    {
        bool rightToLeft = Strings.For(World).RightToLeft;
        float side = rightToLeft ? -1f : 1f;
        // The title hangs from the row's near end, the buttons from its far end.
        var nearEnd = new Vector2(rightToLeft ? 1f : 0f, 0.5f);
        var farEnd = new Vector2(1f - nearEnd.X, 0.5f);
        var title = UiKit.Rect(World, Object, "Title", new Vector2(side * 24f, 0f), new Vector2(TitleWidth, RowHeight), nearEnd).AddComponent<TextLabel>();
        title.FontSize = TitleSize;
        title.Color = TextColor;
        title.Align = rightToLeft ? TextAlign.Right : TextAlign.Left;
        title.Key = TitleKey;

        // The values line up from the row's far end, first value nearest the title.
        for (int i = 0; i < Values.Length; i++)
        {
            int fromEnd = Values.Length - 1 - i;
            var b = UiKit.Panel(World, Object, ButtonName(Setting, Values[i]), new Vector2(-side * (24f + fromEnd * (ButtonWidth + 20f)), 0f),
                new Vector2(ButtonWidth, RowHeight - 16f), ButtonColor, roundness: 0.5f, hang: farEnd);
            _buttons.Add(b.GetComponent<Image>()!);
            string value = Values[i];
            UiKit.OnClick(b, () => Choose(value));
            UiKit.Text(World, b, "Label", Vector2.Zero, new Vector2(ButtonWidth - 12f, RowHeight - 20f), "", ValueSize, TextColor).Key = ValueKeys[i];
        }
        Mark();
    }

    private void Mark()
    {
        string current = Current;
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Color = Values[i] == current ? ChosenColor : ButtonColor;
    }
}
