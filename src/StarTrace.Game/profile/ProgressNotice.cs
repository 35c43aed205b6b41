using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Notices;

namespace StarTrace.Game.Profile;

/// <summary>
/// Says once on screen that progress cannot be kept, when the data folder is unusable (a file, under a file,
/// read-only, gone): on the first frame when that is known at start, else when the first write fails. The game
/// plays on; the stored settings log why.
/// </summary>
public sealed class ProgressNotice : Component
{
    public const string ObjectName = "ProgressNotice";
    /// <summary>String-table key of the notice.</summary>
    public const string TextKey = "profile.notSaved";
    private const float Seconds = 8f;

    public static void Watch(World world, StoredSettings settings)
    {
        bool shown = false;
        void Show()
        {
            if (shown) return;
            shown = true;
            NoticeCard.Show(world, ObjectName, TextKey, Seconds);
        }

        // A write that fails during play comes through on the game thread, inside a frame.
        settings.ChangesCannotBeKept += _ => Show();
        if (settings.CannotKeepReason == null) return;
        // Known before any scene: this object waits for the first frame, says it, and goes.
        var waiting = world.CreateObject(ObjectName + " (waiting)");
        world.KeepAcrossLoads(waiting);
        waiting.AddComponent(new ProgressNotice { _show = Show });
    }

    private Action? _show;

    protected override void OnFrame()
    {
        _show?.Invoke();
        World.Destroy(Object);
    }
}
