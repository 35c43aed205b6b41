/*
 * Turns a rectangle of a screenshot into a list of connected dark pieces, so that tests can
 * measure drawn text. Blobs first marks the dark pixels, then flood-fills from each unvisited one
 * with an explicit stack, which avoids deep recursion on large pieces.
 */
namespace StarTrace.Desktop.Tests.Support;

/// <summary>The dark pieces of a shot of dark text on a light ground: connected pixels (touching at sides or corners), specks left out.</summary>
internal static class Ink
{
    /// <summary>One piece: its bounds, how many pixels it has and the column of its highest pixel.</summary>
    public readonly record struct Blob(int Left, int TopY, int Width, int Height, int Pixels, int TopX);

    public static List<Blob> Blobs(Shot shot, int x, int y, int w, int h, int smallest = 30)
    {
        var dark = new bool[w * h];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var c = shot.At(x + i, y + j);
                // Dark means a channel average below 128, so a sum of 383 counts and 384 does not.
                dark[j * w + i] = c.R + c.G + c.B < 3 * 128;
            }
        var blobs = new List<Blob>();
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        for (int start = 0; start < dark.Length; start++)
        {
            if (!dark[start] || seen[start]) continue;
            int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, pixels = 0, topX = 0;
            // Pixels are marked when pushed, not when popped, so none is stacked or counted twice.
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int px = p % w, py = p / w;
                pixels++;
                left = Math.Min(left, px);
                right = Math.Max(right, px);
                // The row-by-row scan enters each piece at the leftmost pixel of its top row, so
                // that column becomes topX.
                if (py < top) (top, topX) = (py, px);
                bottom = Math.Max(bottom, py);
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = px + dx, ny = py + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        int q = ny * w + nx;
                        if (!dark[q] || seen[q]) continue;
                        seen[q] = true;
                        stack.Push(q);
                    }
            }
            // Bounds are inclusive, hence the +1: columns 3 to 5 are 3 wide.
            if (pixels >= smallest) blobs.Add(new Blob(x + left, y + top, right - left + 1, bottom - top + 1, pixels, x + topX));
        }
        return blobs;
    }
}
