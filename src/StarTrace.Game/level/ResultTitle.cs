using StarTrace.Runtime;

namespace StarTrace.Game.Level;

/// <summary>
/// Keeps the result panel from showing without a title: while none of its titles is shown (a level finished too
/// late for a star), the fallback title is.
/// </summary>
public sealed class ResultTitle : Component
{
    public SceneObject?[] Titles = Array.Empty<SceneObject?>();
    public SceneObject? Fallback;

    protected override void OnFrame()
    {
        if (Fallback == null) return;
        bool any = false;
        foreach (var title in Titles)
            if (title is { ActiveInHierarchy: true }) any = true;
        if (Fallback.ActiveSelf == any) Fallback.SetActive(!any);
    }
}
