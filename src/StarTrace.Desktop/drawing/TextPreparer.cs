using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Lays out the right-to-left texts of a scene about to be shown on the worker that readies it (starting the shaper
/// and its glyph atlases at the first such scene), so its first frame finds them laid out.
/// </summary>
internal sealed class TextPreparer(TextFonts fonts) : IScenePreparer
{
    public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built) => fonts.Prepare(TextsOf(built));

    /// <summary>The texts of the labels and sprite labels under the roots, shown or hidden: a hidden panel may show any moment.</summary>
    public static List<string> TextsOf(IReadOnlyList<SceneObject> roots)
    {
        var found = new List<string>();
        var stack = new Stack<SceneObject>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
            {
                string? text = c switch
                {
                    TextLabel label => label.Text,
                    SpriteRenderer sprite => sprite.Label,
                    _ => null,
                };
                if (!string.IsNullOrEmpty(text)) found.Add(text);
            }
            foreach (var child in o.Children) stack.Push(child);
        }
        return found;
    }
}
