namespace Desktop.Tests;

public class FrameStatsTests
{
    private static FrameStats.Histogram Frames(params double[] ms)
    {
        var h = new FrameStats.Histogram();
        foreach (var m in ms) h.Add(m);
        return h;
    }

    // a quantile is the upper edge of its 10 µs bucket
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected, expected + 0.0100001);

    [Fact]
    public void Quantiles_come_from_the_frames_counted_to_a_hundredth_of_a_millisecond()
    {
        var h = Frames([.. Enumerable.Range(1, 100).Select(i => i / 10.0)]); // 0.1 ... 10 ms
        Near(5.0, h.Quantile(0.5));
        Near(9.9, h.Quantile(0.99));
        Assert.Equal(10.0, h.Max, 6);
        Assert.Equal(5.05, h.Mean, 6);
        Assert.Equal(20, h.CountOver(8.05));
        // a frame longer than the buckets reach keeps its own time as the maximum
        h.Add(2500);
        Assert.Equal(2500, h.Quantile(1), 6);
    }

    [Fact]
    public void A_span_counts_only_the_frames_after_its_mark()
    {
        var h = Frames(40, 30, 1, 1);
        var mark = h.Copy();
        foreach (var ms in new[] { 2.0, 2.0, 3.0, 5.0 }) h.Add(ms);
        var span = h.Minus(mark);
        Assert.Equal(4, span.Count);
        Near(2.0, span.Quantile(0.5));
        // the run's 40 ms frame came before the mark: the span's maximum is its own
        Near(5.0, span.Max);
        Assert.Equal(3.0, span.Mean, 6);
        Assert.Equal(0, h.Minus(h.Copy()).Count);
        Assert.Equal(0, h.Minus(h.Copy()).Quantile(0.99));
    }
}
