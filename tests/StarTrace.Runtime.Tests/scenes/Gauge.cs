/*
 * Supplies the component that the scene tests fill from content files and then inspect. Scene
 * files refer to members by name, so renaming a field or handler breaks the content that uses it.
 * Handlers append a line to Calls, which lets a test check both the order of the calls and their
 * arguments.
 */
using System.Numerics;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Scenes;

public enum Mood { Calm, Happy }

public sealed class GaugeStyle
{
    public string Caption { get; set; } = "";
    public Vector2 Offset { get; set; }
    public Rgba Ink { get; set; }
    public List<int> Marks { get; set; } = new();
}

/// <summary>A component with a field of every kind the loader binds, and click handlers that record their calls.</summary>
public sealed class Gauge : Component
{
    public int Count;
    public float Speed;
    public double Ratio;
    public bool Flag;
    public string Title = "";
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Where;
    public Rgba Tint;
    public SceneObject? Target;
    public TextLabel? Label;
    public Blueprint? Prefab;
    public int[] Numbers = Array.Empty<int>();
    public List<SceneObject> Items = new();
    public List<Vector2> Points = new();
    public GaugeStyle? Style;
    public string Caption { get; set; } = "";
    /// <summary>
    /// Tree.Dump prints public fields, so this list shows up in its text as well.
    /// </summary>
    public readonly List<string> Calls = new();

    public void Tap() => Calls.Add("Tap");
    public void Buy(int price) => Calls.Add($"Buy {price}");
    /// <summary>
    /// A whole number prints without decimals: 1f gives "Volume 1".
    /// </summary>
    public void Volume(float v) => Calls.Add($"Volume {v}");
    public void Toggle(bool on) => Calls.Add($"Toggle {on}");
    public void Say(string text) => Calls.Add($"Say {text}");
    /// <summary>
    /// Tests look for this message in the log, so the text matters.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("handler failed");
}
