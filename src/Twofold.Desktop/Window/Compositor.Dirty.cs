using Raylib_cs;

namespace Twofold.Desktop.Window;

// What changed since the last frame, as rectangles of pixels, and the repainting of only those.
internal sealed partial class Compositor
{
    // The rectangles to repaint: where an item is new, or where one was that is gone; whole pixels, a pixel wider
    // for the filtering at the edges, overlapping ones merged.
    private void FindDirty()
    {
        dirty.Clear();
        if (everything)
        {
            drawnOver.Clear();
            dirty.Add(new Rectangle(0, 0, width, height));
            return;
        }
        foreach (var r in drawnOver) AddDirty(r);
        drawnOver.Clear();
        foreach (var item in items)
            if (!previousSet.Contains(item)) AddDirty(item.Bounds);
        foreach (var item in previous)
            if (!itemSet.Contains(item)) AddDirty(item.Bounds);
        if (dirty.Count <= MaxRects) return;
        var all = dirty[0];
        foreach (var r in dirty) all = Union(all, r);
        dirty.Clear();
        dirty.Add(all);
    }

    private void AddDirty(Rectangle r)
    {
        var x0 = Math.Max(0, MathF.Floor(r.X) - 1);
        var y0 = Math.Max(0, MathF.Floor(r.Y) - 1);
        var x1 = Math.Min(width, MathF.Ceiling(r.X + r.Width) + 1);
        var y1 = Math.Min(height, MathF.Ceiling(r.Y + r.Height) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        var rect = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Swallow every rectangle this one overlaps, until it overlaps none.
        for (var i = 0; i < dirty.Count; i++)
        {
            if (!Overlaps(dirty[i], rect)) continue;
            rect = Union(rect, dirty[i]);
            dirty.RemoveAt(i);
            i = -1;
        }
        dirty.Add(rect);
    }

    // Every item that touches a dirty rectangle, in order, clipped to it.
    private void PaintDirty()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var rect in dirty)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            // GL counts scissor rows from the bottom.
            Rlgl.Scissor((int)rect.X, height - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
            foreach (var item in items)
                if (Overlaps(item.Bounds, rect)) Paint(item);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }
}
