namespace Desktop;

/// <summary>What a frame has to draw again, from its drawing calls and those of the frame on screen: the regions
/// where the two differ, and in each the calls that reach it and are not hidden by an opaque fill drawn later.
/// A pixel outside those regions is met by the same calls in the same order in both frames, so it is already
/// right; inside them every call that reaches it is drawn again, in order. The picture stays as a full redraw
/// would make it.</summary>
public static class FrameDiff
{
    /// <summary>At most this many regions a frame: each costs a pass over the scene.</summary>
    public const int MaxRegions = 4;

    /// <summary>The regions to draw again (none when the frames look alike).</summary>
    public static List<PixelRect> Dirty(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> now)
    {
        var changed = new List<PixelRect>();
        // Calls of the frame on screen by what they draw, in order, to pair with the new frame's.
        var unmatched = new Dictionary<ulong, Queue<int>>();
        for (int i = 0; i < before.Count; i++)
        {
            if (!unmatched.TryGetValue(before[i].Hash, out var q)) unmatched[before[i].Hash] = q = new Queue<int>();
            q.Enqueue(i);
        }
        var kept = new bool[before.Count];
        int last = -1;
        foreach (var c in now)
        {
            // A call is unchanged when the same call was on screen after every unchanged call before it: then the
            // unchanged calls keep their order. Anything else is new here.
            if (unmatched.TryGetValue(c.Hash, out var q))
            {
                while (q.Count > 0 && q.Peek() <= last) q.Dequeue();
                if (q.Count > 0)
                {
                    last = q.Dequeue();
                    kept[last] = true;
                    continue;
                }
            }
            changed.Add(c.Bounds);
        }
        for (int i = 0; i < before.Count; i++)
            if (!kept[i]) changed.Add(before[i].Bounds);
        return Merge(changed);
    }

    /// <summary>Joins overlapping or nearby boxes, then the pairs that grow least, until at most <see cref="MaxRegions"/> are left.</summary>
    public static List<PixelRect> Merge(List<PixelRect> boxes)
    {
        var rects = boxes.Where(b => !b.IsEmpty).ToList();
        // Many changed calls (a scrolled list) are one region; comparing every pair would cost more than it saves.
        if (rects.Count > 64) return [rects.Aggregate((a, b) => a.Union(b))];
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < rects.Count && !joined; i++)
                for (int j = i + 1; j < rects.Count && !joined; j++)
                {
                    var u = rects[i].Union(rects[j]);
                    // Worth one pass: they overlap, or joining them paints little more than both.
                    if (rects[i].Overlaps(rects[j]) || u.Area <= (rects[i].Area + rects[j].Area) * 5 / 4 + 4096)
                    {
                        rects[i] = u;
                        rects.RemoveAt(j);
                        joined = true;
                    }
                }
        }
        while (rects.Count > MaxRegions)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long growth = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (growth < best) { best = growth; bi = i; bj = j; }
                }
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
        return rects;
    }

    /// <summary>For a pass over one region: which calls it leaves out, those that do not reach the region and those
    /// whose part in it an opaque fill drawn later covers whole.</summary>
    public static bool[] Skipped(IReadOnlyList<DrawCommand> commands, PixelRect region)
    {
        var skip = new bool[commands.Count];
        var covers = new List<PixelRect>();
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            var part = c.Bounds.Intersect(region);
            if (part.IsEmpty) { skip[i] = true; continue; }
            foreach (var cover in covers)
                if (cover.Contains(part)) { skip[i] = true; break; }
            if (skip[i]) continue;
            AddCover(c.Cover.Intersect(region));
            AddCover(c.Cover2.Intersect(region));
        }
        return skip;

        void AddCover(PixelRect r)
        {
            if (r.IsEmpty) return;
            // A cover inside one already known adds nothing.
            foreach (var k in covers) if (k.Contains(r)) return;
            covers.Add(r);
        }
    }
}
