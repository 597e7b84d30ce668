namespace RescueStation.Desktop.Art;

/// <summary>
/// Packs rectangles onto square pages with the skyline bottom-left rule (tallest first).
/// A rectangle larger than a page gets a page of its own, exactly its size. Every shared page keeps its
/// top-left <c>reservedCorner</c> free (the atlas puts a white block there for plain rectangles). Pages are
/// trimmed to what they use, rounded up to a multiple of 4 pixels. Pure logic: no pixels, no GPU.
/// </summary>
public static class AtlasPacker
{
    private struct Segment
    {
        public int X, Y, Width;
    }

    /// <summary>Packs <paramref name="sizes"/> (each at least 1 × 1) onto pages of <paramref name="pageSize"/> pixels.</summary>
    public static PackResult Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, int reservedCorner = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1);
        var placements = new PackedRect[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ToArray();

        var skylines = new List<List<Segment>>();
        var extents = new List<(int W, int H)>();
        var pages = new List<(int W, int H)>();
        var pageIsShared = new List<bool>();

        foreach (var i in order)
        {
            var (w, h) = (Math.Max(1, sizes[i].Width), Math.Max(1, sizes[i].Height));
            if (w > pageSize || h > pageSize)
            {
                placements[i] = new PackedRect(pages.Count, 0, 0, w, h);
                pages.Add((w, h));
                pageIsShared.Add(false);
                skylines.Add(new List<Segment>());
                extents.Add((w, h));
                continue;
            }

            var placed = false;
            for (var p = 0; p < pages.Count && !placed; p++)
            {
                if (!pageIsShared[p]) continue;
                if (TryPlace(skylines[p], pageSize, w, h, out var x, out var y))
                {
                    placements[i] = new PackedRect(p, x, y, w, h);
                    extents[p] = (Math.Max(extents[p].W, x + w), Math.Max(extents[p].H, y + h));
                    placed = true;
                }
            }
            if (placed) continue;

            var sky = NewSkyline(pageSize, reservedCorner);
            if (!TryPlace(sky, pageSize, w, h, out var nx, out var ny))
            {
                // Fits a page only without the reserved corner: give it a page of its own.
                placements[i] = new PackedRect(pages.Count, 0, 0, w, h);
                pages.Add((w, h));
                pageIsShared.Add(false);
                skylines.Add(new List<Segment>());
                extents.Add((w, h));
                continue;
            }
            placements[i] = new PackedRect(pages.Count, nx, ny, w, h);
            pages.Add((pageSize, pageSize));
            pageIsShared.Add(true);
            skylines.Add(sky);
            extents.Add((Math.Max(nx + w, reservedCorner), Math.Max(ny + h, reservedCorner)));
        }

        var pageSizes = new (int Width, int Height)[pages.Count];
        for (var p = 0; p < pages.Count; p++)
            pageSizes[p] = pageIsShared[p]
                ? (Math.Min(pageSize, RoundUp4(extents[p].W)), Math.Min(pageSize, RoundUp4(extents[p].H)))
                : pages[p];
        return new PackResult(placements, pageSizes, pageIsShared.ToArray());
    }

    private static List<Segment> NewSkyline(int pageSize, int reserved)
    {
        var r = Math.Clamp(reserved, 0, pageSize);
        var sky = new List<Segment>();
        if (r > 0) sky.Add(new Segment { X = 0, Y = r, Width = r });
        if (r < pageSize) sky.Add(new Segment { X = r, Y = 0, Width = pageSize - r });
        return sky;
    }

    private static int RoundUp4(int v) => (v + 3) & ~3;

    /// <summary>Finds the lowest spot (then the leftmost) where a w × h rectangle fits on the skyline and raises the skyline there.</summary>
    private static bool TryPlace(List<Segment> sky, int pageSize, int w, int h, out int bestX, out int bestY)
    {
        bestX = bestY = -1;
        var bestIndex = -1;
        var bestTop = int.MaxValue;
        for (var i = 0; i < sky.Count; i++)
        {
            var x = sky[i].X;
            if (x + w > pageSize) break;
            var y = 0;
            var remaining = w;
            for (var j = i; j < sky.Count && remaining > 0; j++)
            {
                y = Math.Max(y, sky[j].Y);
                remaining -= sky[j].Width;
            }
            if (y + h > pageSize) continue;
            if (y + h < bestTop)
            {
                bestTop = y + h;
                bestIndex = i;
                bestX = x;
                bestY = y;
            }
        }
        if (bestIndex < 0) return false;

        // Raise the skyline: the new segment replaces everything it covers.
        var newSeg = new Segment { X = bestX, Y = bestY + h, Width = w };
        var end = bestX + w;
        var k = bestIndex;
        while (k < sky.Count && sky[k].X < end)
        {
            var s = sky[k];
            var segEnd = s.X + s.Width;
            if (segEnd <= end)
            {
                sky.RemoveAt(k);
            }
            else
            {
                s.Width = segEnd - end;
                s.X = end;
                sky[k] = s;
                break;
            }
        }
        sky.Insert(bestIndex, newSeg);

        // Merge neighbours of equal height.
        for (var m = sky.Count - 1; m > 0; m--)
        {
            if (sky[m].Y == sky[m - 1].Y)
            {
                var prev = sky[m - 1];
                prev.Width += sky[m].Width;
                sky[m - 1] = prev;
                sky.RemoveAt(m);
            }
        }
        return true;
    }
}
