/*
 * Tests the two parts that decide when a frame is drawn: FramePacer, which sleeps out what is left
 * of each frame, and StillFrame, which says whether a draw list matches the last one and may be
 * skipped. The pacer runs on FakeTime, whose clock moves only when a test adds work or the pacer
 * sleeps, so the sleeps are exact. The StillFrame tests rebuild their lists from quads, so
 * equality has to come from the content and not from the list object.
 */
using System.Numerics;
using Platform;

namespace Desktop.Tests;

public class FramePacingTests
{
    private sealed class FakeTime
    {
        public long Now;
        public readonly List<int> Sleeps = [];

        /// <summary>
        /// A Frequency of 1000 makes one clock tick a millisecond, so Now and the sleep lengths
        /// share a unit.
        /// </summary>
        public FramePacer Pacer() => new(() => Now, ms =>
        {
            Sleeps.Add(ms);
            Now += ms;
        })
        { Frequency = 1000 };
    }

    [Fact]
    public void Sleeps_out_each_frame_and_keeps_the_rate_over_many_frames()
    {
        var time = new FakeTime();
        var pacer = time.Pacer();
        for (var frame = 0; frame < 61; frame++)
        {
            pacer.WaitForFrame(60);
            time.Now += 3; // the frame's own work
        }

        // The first of the 61 waits has no earlier frame to measure from and does not sleep. After
        // that, a 16 ms period less 3 ms of work leaves 13 ms.
        Assert.Equal(60, time.Sleeps.Count);
        Assert.All(time.Sleeps, ms => Assert.InRange(ms, 12, 13));
        Assert.InRange(time.Now, 963, 1003); // 60 frame periods of 16 ms, plus the last frame's work
    }

    [Fact]
    public void A_frame_that_falls_behind_starts_afresh_rather_than_hurrying_to_catch_up()
    {
        var time = new FakeTime();
        var pacer = time.Pacer();
        pacer.WaitForFrame(60);
        time.Now += 200; // a long stall

        pacer.WaitForFrame(60);
        time.Now += 1;
        pacer.WaitForFrame(60);

        // The second wait, at 200, returns at once and restarts the schedule there. The third
        // comes at 201 and sleeps 16 - 1 = 15 ms; on the old schedule it would not sleep at all.
        Assert.Equal([15], time.Sleeps);
    }

    private static DrawQuad Quad(Texture texture, float x) => new()
    {
        Texture = texture,
        P0 = new Vector2(x, 0),
        P1 = new Vector2(x + 10, 0),
        P2 = new Vector2(x + 10, 10),
        P3 = new Vector2(x, 10),
        Color = new Color(1, 1, 1),
    };

    private static DrawList List(params DrawQuad[] quads)
    {
        var list = new DrawList();
        foreach (var q in quads)
            list.Add(q);
        return list;
    }

    [Fact]
    public void A_still_frame_is_skipped_but_drawn_again_twice_a_second()
    {
        var still = new StillFrame();
        var texture = new Texture(2, 2);
        var list = List(Quad(texture, 0), Quad(Texture.White, 20));

        Assert.False(still.CanSkip(list, 540, 960));
        // The answers run true for RefreshFrames calls, false once for the forced redraw, then
        // true again.
        var skipped = Enumerable.Range(0, 2 * StillFrame.RefreshFrames + 2).Select(_ => still.CanSkip(list, 540, 960)).ToList();

        Assert.Equal(Enumerable.Repeat(true, StillFrame.RefreshFrames), skipped.Take(StillFrame.RefreshFrames));
        Assert.False(skipped[StillFrame.RefreshFrames]);
        Assert.True(skipped[StillFrame.RefreshFrames + 1]);
    }

    public static TheoryData<string> Changes => ["moved", "recoloured", "clipped", "texture edited", "texture swapped", "one more quad", "one fewer quad", "window resized", "invalidated"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_on_screen_is_drawn(string change)
    {
        var still = new StillFrame();
        var texture = new Texture(2, 2);
        DrawQuad[] quads = [Quad(texture, 0), Quad(Texture.White, 20)];
        Assert.False(still.CanSkip(List(quads), 540, 960));
        Assert.True(still.CanSkip(List(quads), 540, 960));
        var (width, height) = (540, 960);
        switch (change)
        {
            case "moved": quads[1].P2.X += 0.5f; break;
            case "recoloured": quads[1].Color = new Color(1, 1, 1, 0.99f); break;
            case "clipped": quads[0].HasClip = true; break;
            case "texture edited": texture.MarkChanged(); break;
            // The new texture has the same size as the old one, so identity has to count.
            case "texture swapped": quads[0].Texture = new Texture(2, 2); break;
            case "one more quad": quads = [.. quads, Quad(Texture.White, 40)]; break;
            case "one fewer quad": quads = quads[..1]; break;
            case "window resized": width = 541; break;
            case "invalidated": still.Invalidate(); break;
        }

        // The change is drawn once and then becomes the new baseline, so the same content is
        // skipped on the next call.
        Assert.False(still.CanSkip(List(quads), width, height));
        Assert.True(still.CanSkip(List(quads), width, height));
    }
}
