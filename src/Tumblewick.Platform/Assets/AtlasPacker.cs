namespace Tumblewick.Platform;

/// <summary>
/// Packs many small images into texture pages a power of two wide and only as tall as they are
/// filled (in whole 16-pixel rows). Every image gets a 1 px
/// ring of its own edge pixels (extrusion), so filtering or rounding at a sprite's edge never
/// picks up a neighbour. Shelf packing, tallest first: a few thousand frames pack in well under
/// a millisecond.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 1;
    public const int MaxPageSize = 2048;

    public readonly record struct Item(int width, int height, uint[] pixels);
    public readonly record struct Placement(int page, RectInt rect);

    public sealed class Result
    {
        public readonly List<Texture> pages = new();
        /// <summary>One per input item, same order: the page and the image's rectangle (padding excluded).</summary>
        public Placement[] placements = Array.Empty<Placement>();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Result Pack(IReadOnlyList<Item> items, string pageName = "atlas", int maxPage = MaxPageSize)
    {
        var result = new Result { placements = new Placement[items.Count] };
        // tallest first, then widest; ties keep the input order so a pack is always the same
        var order = new int[items.Count];
        var keys = new long[items.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            keys[i] = -(((long)items[i].height << 40) | ((long)items[i].width << 20)) + i;
        }
        Array.Sort(keys, order);
        foreach (var i in order)
        {
            var it = items[i];
            if (it.width + 2 * Padding > maxPage || it.height + 2 * Padding > maxPage)
                throw new ArgumentException($"image {i} ({it.width}x{it.height}) is larger than an atlas page ({maxPage})");
        }

        int next = 0;
        while (next < order.Length)
        {
            var remaining = order[next..];
            // smallest page that holds everything that is left, else a full page and go on
            // no page smaller than the area that is left can hold it
            long area = 0;
            foreach (var k in remaining) area += (long)(items[k].width + 2 * Padding) * (items[k].height + 2 * Padding);
            int size = 64, fitted = 0;
            while (size < maxPage && (long)size * size < area) size *= 2;
            (int x, int y)[] pos = Array.Empty<(int, int)>();
            int usedW = 0, usedH = 0;
            for (; ; size *= 2)
            {
                var p = new (int x, int y)[remaining.Length];
                int n = Shelf(items, remaining, size, p, out usedW, out usedH);
                if (n == remaining.Length || size >= maxPage) { fitted = n; pos = p; break; }
            }
            if (fitted == 0) throw new InvalidOperationException("atlas packing made no progress");
            // as tall as the shelves need (a whole number of 16-pixel rows): no empty rows held in memory or on the card
            int pw = NextPow2(usedW), ph = Math.Min(size, (usedH + 15) / 16 * 16);
            var tex = new Texture($"{pageName}{result.pages.Count}", pw, ph);
            for (int k = 0; k < fitted; k++)
            {
                int idx = remaining[k];
                var it = items[idx];
                Blit(tex, it, pos[k].x, pos[k].y);
                result.placements[idx] = new Placement(result.pages.Count, new RectInt(pos[k].x + Padding, pos[k].y + Padding, it.width, it.height));
            }
            result.pages.Add(tex);
            next += fitted;
        }
        return result;
    }

    /// <summary>Places items (sorted tallest first) in rows of a square page; returns how many fit.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int Shelf(IReadOnlyList<Item> items, int[] idx, int size, (int x, int y)[] pos, out int usedW, out int usedH)
    {
        int x = 0, y = 0, shelfH = 0;
        usedW = 0; usedH = 0;
        for (int k = 0; k < idx.Length; k++)
        {
            int w = items[idx[k]].width + 2 * Padding, h = items[idx[k]].height + 2 * Padding;
            if (x + w > size) { y += shelfH; x = 0; shelfH = 0; }
            if (y + h > size) return k;
            pos[k] = (x, y);
            x += w;
            shelfH = Math.Max(shelfH, h);
            usedW = Math.Max(usedW, x);
            usedH = Math.Max(usedH, y + h);
        }
        return idx.Length;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Copies the image with a 1 px extruded ring; (x, y) is the ring's top-left corner.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Blit(Texture tex, Item it, int x, int y)
    {
        int W = tex.width;
        var dst = tex.pixels;
        for (int row = -1; row <= it.height; row++)
        {
            int sy = Math.Clamp(row, 0, it.height - 1);
            int d = (y + Padding + row) * W + x + Padding;
            var src = it.pixels.AsSpan(sy * it.width, it.width);
            src.CopyTo(dst.AsSpan(d, it.width));
            dst[d - 1] = src[0];
            dst[d + it.width] = src[it.width - 1];
        }
    }
}
