namespace StarTrace.Runtime.Ui;

/// <summary>Routes the primary pointer to buttons: a click is a press and a release on the same interactable button.</summary>
internal sealed class UiPointer
{
    private Button? _pressed;

    /// <summary>Handles this frame's pointer; returns true when a button took the press (so the world under it does not).</summary>
    public bool Update(World world)
    {
        var input = world.Input;
        bool took = false;
        if (input.GetPointerDown(0))
        {
            _pressed = HitTest(world, input.PointerPosition);
            if (_pressed != null) { _pressed.IsPressed = true; world.MarkChanged(); took = true; }
            else if (ModalShown(world))
            {
                // A panel over the whole screen: pressing beside its buttons neither draws nor picks below it.
                input.SwallowPointerDown();
                took = true;
            }
        }
        if (input.GetPointerUp(0) && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            world.MarkChanged();
            if (b.IsActiveAndEnabled && b.Interactable && HitTest(world, input.PointerPosition) == b) b.Click.Invoke();
        }
        return took;
    }

    private static bool ModalShown(World world)
    {
        foreach (var canvas in world.FindComponents<Canvas>())
            if (canvas.Modal && canvas.Enabled) return true;
        return false;
    }

    /// <summary>The top-most active, interactable button under a design-pixel point: later canvases and later siblings draw on top.</summary>
    public static Button? HitTest(World world, System.Numerics.Vector2 point)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var b in world.FindComponents<Button>())
        {
            if (!b.Enabled || !b.Interactable) continue;
            var canvas = UiLayout.CanvasOf(b.Object);
            if (canvas == null) continue;
            if (!UiLayout.RectOf(b.Object).Contains(point)) continue;
            // FindComponents walks in draw order, so a later hit on the same canvas order is on top.
            if (canvas.Order >= bestOrder) { best = b; bestOrder = canvas.Order; }
        }
        return best;
    }
}
