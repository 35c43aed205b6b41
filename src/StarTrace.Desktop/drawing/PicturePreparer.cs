using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Decodes the pictures a scene about to be shown starts with, on the worker that readies it, so its first frame
/// only uploads them. Pictures of hidden objects are left for when they show: a scene's panels would otherwise
/// all be uploaded ahead, and some pictures take long to upload on a software renderer.
/// </summary>
internal sealed class PicturePreparer(TextureCache textures) : IScenePreparer
{
    public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built)
    {
        foreach (var name in PicturesOf(built)) textures.Decode(name);
    }

    /// <summary>The pictures the active objects' enabled images and picture sprites show, each once, in scene order.</summary>
    public static List<string> PicturesOf(IReadOnlyList<SceneObject> roots)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<SceneObject>(roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveSelf) continue;
            foreach (var c in o.Components)
            {
                if (!c.Enabled) continue;
                string? picture = c switch
                {
                    Image img => img.Picture,
                    SpriteRenderer { Shape: SpriteShape.Image } s => s.Image,
                    _ => null,
                };
                if (!string.IsNullOrEmpty(picture) && seen.Add(picture)) found.Add(picture);
            }
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
        return found;
    }
}
