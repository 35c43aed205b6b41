using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>Conversions between the runtime's numbers and the engine's, and the piece geometry the overlap and pick tests share.</summary>
internal static class EngineMath
{
    public static AetherVector2 ToEngine(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    public static BodyType ToEngine(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => BodyType.Dynamic,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    /// <summary>Body-space points carried into the world by the body's transform, written into <paramref name="into"/>; returns how many.</summary>
    public static int ToWorld(ReadOnlySpan<Vector2> local, in Transform xf, Vector2[] into)
    {
        float c = xf.q.R, s = xf.q.i, px = xf.p.X, py = xf.p.Y;
        for (int k = 0; k < local.Length; k++)
        {
            var v = local[k];
            into[k] = new Vector2(c * v.X - s * v.Y + px, s * v.X + c * v.Y + py);
        }
        return local.Length;
    }

    /// <summary>Widens <paramref name="min"/>..<paramref name="max"/> to take in the piece in the world, grown by <paramref name="radius"/>.</summary>
    public static void GrowBounds(ShapePiece piece, in Transform xf, float radius, ref Vector2 min, ref Vector2 max)
    {
        float c = xf.q.R, s = xf.q.i, px = xf.p.X, py = xf.p.Y;
        var grow = new Vector2(radius);
        foreach (var v in piece.LocalPoints)
        {
            var w = new Vector2(c * v.X - s * v.Y + px, s * v.X + c * v.Y + py);
            min = Vector2.Min(min, w - grow);
            max = Vector2.Max(max, w + grow);
        }
    }

    public static AABB Bounds(ReadOnlySpan<Vector2> points, float radius)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var grow = new Vector2(radius);
        return new AABB(ToEngine(min - grow), ToEngine(max + grow));
    }

    public static Vertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(ToEngine(p));
        return v;
    }

    /// <summary>Removes the item at <paramref name="slot"/> by moving the last one there, and tells that one its new slot.</summary>
    public static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }
}
