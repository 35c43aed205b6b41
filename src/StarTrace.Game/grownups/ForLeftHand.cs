using System.Numerics;
using StarTrace.Runtime;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// For a left-handed child (the grown-ups' choice), what the writing hand would cover moves out of its way and the
/// demo hand becomes a left hand: <see cref="MovePlace"/> takes the object to the other side of the screen (the
/// mascot), <see cref="FlipPicture"/> mirrors its picture (the demo hand). A right-handed child sees the scene as
/// it is.
/// </summary>
public sealed class ForLeftHand : Component
{
    public bool MovePlace;
    public bool FlipPicture;

    protected override void OnCreate()
    {
        if (!GrownUpChoices.LeftHanded(World)) return;
        if (MovePlace)
        {
            var p = Object.LocalPosition;
            Object.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        }
        // A picture is drawn mirrored when its object's scale is.
        if (FlipPicture) Object.LocalScale = Object.LocalScale with { X = -Object.LocalScale.X };
    }
}
