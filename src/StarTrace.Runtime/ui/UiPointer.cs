using System.Numerics;

namespace StarTrace.Runtime.Ui;

/// <summary>
/// Routes the primary pointer to the interface. A press the interface takes (on a button, or anywhere while a modal
/// canvas is shown) stays the interface's until its release: the press, the moves while held and the release are
/// withheld from everything after this phase, so nothing of that gesture draws or picks in the world below. A click
/// is a press and a release on the same interactable button.
/// </summary>
internal sealed class UiPointer
{
    private Button? _pressed;
    private bool _gesture;

    /// <summary>Handles this frame's pointer; returns true when the interface has the pointer this frame.</summary>
    public bool Update(World world)
    {
        var input = world.Input;
        bool up = input.GetPointerUp(0);
        bool ended = up || !input.GetPointerHeld(0);
        if (input.GetPointerDown(0))
        {
            // A new press; whatever the last gesture left (a release withheld by an overlay) is over.
            Release();
            var top = HitTest(world, input.PointerPosition);
            if (top is { Interactable: true })
            {
                _pressed = top;
                top.IsPressed = true;
                world.MarkChanged();
            }
            // A faded button and a panel over the whole screen take the press too, though nothing is clicked.
            _gesture = top != null || ModalShown(world);
        }
        else if (ended && !up)
        {
            // No release came through (an overlay took it): the gesture is over all the same.
            Release();
        }

        if (!_gesture) return false;
        var released = up ? _pressed : null;
        input.WithholdPrimaryPointer();
        if (ended) Release();
        if (released is { IsActiveAndEnabled: true, Interactable: true } && HitTest(world, input.PointerPosition) == released)
            released.Click.Invoke();
        return true;
    }

    private void Release()
    {
        if (_pressed != null)
        {
            _pressed.IsPressed = false;
            _pressed.World.MarkChanged();
            _pressed = null;
        }
        _gesture = false;
    }

    private static bool ModalShown(World world)
    {
        foreach (var canvas in world.FindComponents<Canvas>())
            if (canvas.Modal && canvas.Enabled) return true;
        return false;
    }

    /// <summary>
    /// The top-most active button under a design-pixel point, interactable or not: later canvases and later siblings
    /// draw on top. A modal canvas hides the buttons of the canvases under it wherever it draws a picture or a panel.
    /// </summary>
    public static Button? HitTest(World world, Vector2 point)
    {
        int floor = CoveringModalOrder(world, point);
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var b in world.FindComponents<Button>())
        {
            if (!b.Enabled) continue;
            var canvas = UiLayout.CanvasOf(b.Object);
            if (canvas == null || canvas.Order < floor) continue;
            if (!UiLayout.RectOf(b.Object).Contains(point)) continue;
            // FindComponents walks in draw order, so a later hit on the same canvas order is on top.
            if (canvas.Order >= bestOrder) { best = b; bestOrder = canvas.Order; }
        }
        return best;
    }

    /// <summary>The highest order of a shown modal canvas that draws something at the point; int.MinValue for none.</summary>
    private static int CoveringModalOrder(World world, Vector2 point)
    {
        int floor = int.MinValue;
        foreach (var canvas in world.FindComponents<Canvas>())
        {
            if (!canvas.Modal || !canvas.Enabled || canvas.Order <= floor) continue;
            foreach (var image in world.FindComponents<Image>())
            {
                if (!image.Enabled || UiLayout.CanvasOf(image.Object) != canvas) continue;
                if (!UiLayout.RectOf(image.Object).Contains(point)) continue;
                floor = canvas.Order;
                break;
            }
        }
        return floor;
    }
}
