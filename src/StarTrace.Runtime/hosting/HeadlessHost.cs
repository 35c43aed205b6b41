using System.Numerics;

namespace StarTrace.Runtime.Hosting;

/// <summary>Runs the same frame loop as the window, with a fixed frame time, scripted input and no drawing. For tests and tools.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        Loop = new FrameLoop(world);
        FrameTime = frameTime;
    }

    public World World { get; }
    public FrameLoop Loop { get; }
    public float FrameTime { get; set; }

    public void Frame() => Loop.RunFrame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, giving worker threads (background scene reads) real time between
    /// frames; false if it still does not hold after <paramref name="timeout"/> (10 s unless given), so a broken
    /// load cannot hang the caller. Nothing is measured.
    /// </summary>
    public bool RunUntilWithWorkers(Func<bool> condition, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(1);
            Frame();
        }
        return true;
    }

    /// <summary>Runs frames until every background scene load asked for has been swapped in (see <see cref="RunUntilWithWorkers"/>).</summary>
    public bool RunUntilLoaded(TimeSpan? timeout = null) => RunUntilWithWorkers(() => !World.Scenes.IsLoadingInBackground, timeout);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Visuals.OrthoCamera.Main(World);
        return cam != null ? cam.WorldToScreenPoint(new Vector3(world, 0f)) : DesignScreen.DefaultWorldToScreen(world);
    }

    public void MoveTo(Vector2 screen) => World.Input.PointerMove(screen);
    public void MoveToWorld(Vector2 world) => World.Input.PointerMove(WorldToScreen(world));

    /// <summary>Presses at a screen point and runs one frame.</summary>
    public void Press(Vector2 screen)
    {
        World.Input.PointerMove(screen);
        World.Input.PointerDown(0);
        Frame();
    }

    public void Release()
    {
        World.Input.PointerUp(0);
        Frame();
    }

    /// <summary>Presses, moves along the world points one frame each, and releases.</summary>
    public void StrokeWorld(IReadOnlyList<Vector2> worldPoints, int framesPerPoint = 1)
    {
        if (worldPoints.Count == 0) return;
        Press(WorldToScreen(worldPoints[0]));
        for (int i = 1; i < worldPoints.Count; i++)
        {
            MoveToWorld(worldPoints[i]);
            Frames(framesPerPoint);
        }
        Release();
    }

    /// <summary>
    /// Clicks the centre of the control named <paramref name="name"/>: the screen overlay's if it shows one of
    /// that name, else the world's active interface control; false when there is none.
    /// </summary>
    public bool Click(string name)
    {
        var rect = World.Services.Get<IScreenOverlay>()?.FindControl(name);
        if (rect == null)
        {
            var obj = World.FindByName(name);
            if (obj == null) return false;
            rect = Ui.UiLayout.RectOf(obj);
        }
        Press(rect.Value.Center);
        Release();
        return true;
    }

    public void PressKey(Input.Key key)
    {
        World.Input.KeyDown(key);
        Frame();
    }
}
