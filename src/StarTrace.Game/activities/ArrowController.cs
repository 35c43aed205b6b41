using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Sequences;

namespace StarTrace.Game.Activities;

/// <summary>Switches on the animations of a row of hint arrows one after another, from the end of the first frame.</summary>
public sealed class ArrowController : Component
{
    public const float Gap = 0.35f;

    public AnimationController?[] animators = Array.Empty<AnimationController?>();

    protected override void OnStart() => StartSequence(SwitchOn());

    private IEnumerator<Wait> SwitchOn()
    {
        yield return Wait.EndOfFrame;
        foreach (var a in animators)
        {
            yield return Wait.Seconds(Gap);
            if (a is { IsAlive: true }) a.Enabled = true;
        }
    }
}
