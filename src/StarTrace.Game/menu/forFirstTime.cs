using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Game.Menu;

/// <summary>
/// Holds a first-run prize panel and the sequence that would show it once per run. Nothing starts the
/// sequence: the prize box's empty places already tell a child what there is to win.
/// </summary>
public sealed class forFirstTime : Component
{
    /// <summary>Seconds the panel would wait after its sequence starts.</summary>
    public const float ShowDelay = 0.1f;

    public SceneObject? PrizePanel;

    /// <summary>Shows <see cref="PrizePanel"/> once per run, if started.</summary>
    internal IEnumerator<Wait> Example()
    {
        yield return Wait.Seconds(ShowDelay);
        var profile = GameInfo.Instance(World);
        if (profile is not { flag: true }) yield break;
        PrizePanel?.SetActive(true);
        profile.flag = false;
    }
}
