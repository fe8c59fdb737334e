namespace Desktop.Tests;

/// <summary>What a frame draws again: only where its calls differ from the picture kept, in order, leaving out
/// what a later opaque fill hides.</summary>
public sealed class FrameDiffTests
{
    private static DrawCommand C(ulong hash, int x0, int y0, int x1, int y1, PixelRect cover = default) =>
        new(hash, new PixelRect(x0, y0, x1, y1), cover, default);

    private static readonly DrawCommand back = C(1, 0, 0, 100, 100, new PixelRect(0, 0, 100, 100));
    private static readonly DrawCommand a = C(2, 10, 10, 20, 20);
    private static readonly DrawCommand b = C(3, 15, 15, 30, 30);
    private static readonly DrawCommand far = C(4, 80, 80, 90, 90);

    public static TheoryData<string, DrawCommand[], DrawCommand[], PixelRect[]> Cases => new()
    {
        { "same calls", [back, a, b], [back, a, b], [] },
        { "a call moved", [back, a, far], [back, a, C(14, 70, 80, 80, 90)], [new PixelRect(70, 80, 90, 90)] },
        { "a call gone", [back, a, b], [back, a], [b.Bounds] },
        { "a call added", [back, a], [back, a, far], [far.Bounds] },
        // The same calls in another order paint their overlap otherwise.
        { "two calls swapped", [back, a, b], [back, b, a], [a.Bounds] },
        { "two changes far apart stay apart", [back, a, far], [back, C(12, 11, 10, 21, 20), C(14, 81, 80, 91, 90)],
            [new PixelRect(10, 10, 21, 20), new PixelRect(80, 80, 91, 90)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_differs_is_drawn_again(string what, DrawCommand[] before, DrawCommand[] now, PixelRect[] expected)
    {
        var dirty = FrameDiff.Dirty(before, now);
        Assert.True(expected.OrderBy(r => r.X0).SequenceEqual(dirty.OrderBy(r => r.X0)), $"{what}: {string.Join(", ", dirty)}");
    }

    [Fact]
    public void Many_regions_are_joined_into_a_few()
    {
        var boxes = Enumerable.Range(0, 10).Select(i => new PixelRect(i * 100, i * 100, i * 100 + 10, i * 100 + 10)).ToList();
        var merged = FrameDiff.Merge(boxes);
        Assert.True(merged.Count <= FrameDiff.MaxRegions);
        Assert.All(boxes, box => Assert.Contains(merged, m => m.Contains(box)));
    }

    [Fact]
    public void A_pass_leaves_out_calls_an_opaque_fill_covers_and_calls_outside_its_region()
    {
        var panel = C(5, 0, 0, 60, 60, new PixelRect(2, 2, 58, 58));
        var under = C(6, 10, 10, 40, 40);
        var peeking = C(7, 50, 50, 70, 70); // reaches past the panel's cover
        var outside = C(8, 200, 200, 210, 210);
        var above = C(9, 20, 20, 30, 30);
        var frame = new[] { back, under, peeking, outside, panel, above };
        var skip = FrameDiff.Skipped(frame, new PixelRect(0, 0, 100, 100));
        Assert.Equal([false, true, false, true, false, false], skip);
        // Within a region the panel covers whole, even the call reaching past it is hidden there.
        Assert.True(FrameDiff.Skipped(frame, new PixelRect(45, 45, 55, 55))[2]);
    }
}
