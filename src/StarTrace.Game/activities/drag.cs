using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Input;
using StarTrace.Runtime.Physics3D;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

#pragma warning disable CS8981 // scenes bind the kind by this exact name
/// <summary>
/// Picks up whatever 3D collider the pointer presses on and moves it with the pointer, keeping the grab
/// offset. Each frame: the primary button (down, held, up), then every touch by its phase; a touch that
/// begins casts a sphere of <see cref="TouchReach"/>, so a finger slightly beside an answer still takes it.
/// Touch steps run last, so where a finger is also the primary button their grab or move is the one that stands.
/// </summary>
public sealed class drag : Component
{
    public const float TouchReach = 0.3f;

    public SceneObject? objectToDrag;
    public Vector3 Gocenter;
    public Vector3 touchPosition;
    public Vector3 offset;
    public Vector3 newGocenter;
    public Hit3D hit;
    public bool draggingMode;

    private bool _reportedNoCamera;

    /// <summary>The drag handler of <paramref name="world"/>'s running scene; absent once its object is gone.</summary>
    public static drag? instance(World world) => world.Registered.Current<drag>();

    protected override void OnStart()
    {
        // A second handler does not register, but it still handles input.
        World.Registered.TryRegister(this);
    }

    protected override void OnDestroyed() => World.Registered.Forget(this);

    protected override void OnFrame()
    {
        var input = World.Input;
        var camera = OrthoCamera.Main(World);
        if (camera == null)
        {
            ReportNoCamera();
            return;
        }

        if (input.GetPointerDown(0) && World.Physics3D.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var h))
            Grab(h, camera);
        if (input.GetPointerHeld(0) && draggingMode) Move(camera);
        if (input.GetPointerUp(0)) draggingMode = false;

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            switch (touches[i].Phase)
            {
                case TouchPhase.Ended:
                    draggingMode = false;
                    break;
                case TouchPhase.Moved:
                    if (draggingMode) Move(camera);
                    break;
                case TouchPhase.Began:
                    if (World.Physics3D.SphereCast(camera.ScreenPointToRay(touches[i].Position), TouchReach, out var t)) Grab(t, camera);
                    break;
            }
        }
    }

    private Vector3 PointerInWorld(OrthoCamera camera) => camera.ScreenToWorldPoint(new Vector3(World.Input.PointerPosition, 0f));

    private void Grab(Hit3D h, OrthoCamera camera)
    {
        hit = h;
        objectToDrag = h.Object;
        Gocenter = objectToDrag!.Position;
        touchPosition = PointerInWorld(camera);
        offset = touchPosition - Gocenter;
        draggingMode = true;
    }

    private void Move(OrthoCamera camera)
    {
        touchPosition = PointerInWorld(camera);
        newGocenter = touchPosition - offset;
        if (objectToDrag is { IsAlive: true } o) o.Position = newGocenter;
    }

    private void ReportNoCamera()
    {
        if (_reportedNoCamera) return;
        _reportedNoCamera = true;
        Log.Error($"drag on '{Object.Path}' finds no main camera; presses pick up nothing");
    }
}
#pragma warning restore CS8981
