/*
 * Checks the messages and signs laid over the screens: the banner, the running top messages, the
 * loading overlay and the count badge. The first three are reached through the fixture's UI
 * manager and driven by static UIManager calls, after which simulated time runs and the
 * controllers' nodes are read. The badge is built alone under the root and called directly.
 */
using System.Numerics;
using Tavrin.MiniPopup;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class FeedbackTests : IDisposable
{
    private readonly ScreenFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_banner_rises_and_stays_up_one_and_a_half_seconds_after_the_last_show()
    {
        var banner = fx.Manager.uiMessageFloatController!;
        UIManager.MessageBanner("one");
        fx.Foundation.Run(1.0);
        Assert.Equal(-300f, banner.Node.LocalPosition.Y, 3);
        UIManager.MessageBanner("two");
        // At this point 2.4 seconds have passed since "one" but 1.4 since "two", so the banner is
        // up only because the second show restarted its 1.5 seconds. The next 0.2 takes it past
        // them.
        fx.Foundation.Run(1.4);
        Assert.True(banner.Node.ActiveSelf);
        Assert.Equal("two", banner.msgTxt!.Content);
        fx.Foundation.Run(0.2);
        Assert.False(banner.Node.ActiveSelf);
    }

    [Fact]
    public void Top_messages_run_one_after_another_skipping_empty_ones_and_the_boards_hide_after_the_last()
    {
        var top = fx.Manager.uiMessageTopFloatController!;
        UIManager.MessageTopFloat("first notice");
        UIManager.MessageTopFloat("");
        UIManager.MessageTopFloat("second");
        Assert.True(top.IsRunningMessage);
        Assert.True(top.boardTransf!.ActiveSelf);
        Assert.Equal("first notice", top.msgTxt!.Content);

        // Measured before time runs, because the same text object shows the next message
        // afterwards.
        var width = top.msgTxt.FirstLineWidth;
        // A message travels its own width plus x on both sides. With a width of 200, x of 500 and
        // a speed of 100, that would be 1200 / 100 = 12 seconds.
        var seconds = (width + 2 * top.x) / top.moveSpeed;
        fx.Foundation.Run(seconds + 0.1);
        Assert.Equal("second", top.msgTxt.Content);
        // The empty message has left the queue too, without taking any running time.
        Assert.Equal(0, top.QueuedCount);
        Assert.True(top.boardTransf.ActiveSelf);

        fx.Foundation.Run((top.msgTxt.FirstLineWidth + 2 * top.x) / top.moveSpeed + 0.1);
        Assert.False(top.IsRunningMessage);
        Assert.False(top.boardTransf.ActiveSelf);
        Assert.False(top.boardTransf2!.ActiveSelf);
    }

    [Fact]
    public void The_loading_overlay_covers_its_parent_spins_a_degree_a_frame_and_hides_an_empty_message()
    {
        var overlay = (UILoadingController)fx.Manager.uiLoadingController!;
        // Anchors from zero to one with zero offsets make the board follow its parent's size on
        // all sides.
        Assert.Equal(Vector2.Zero, overlay.board!.AnchorMin);
        Assert.Equal(Vector2.One, overlay.board.AnchorMax);
        Assert.Equal(Vector2.Zero, overlay.board.OffsetMin);
        Assert.Equal(Vector2.Zero, overlay.board.OffsetMax);

        UIManager.ShowLoading(true, "");
        Assert.False(overlay.loadingTxt!.Node.ActiveSelf);
        var start = overlay.loadingIconImg!.Node.LocalRotationZ;
        fx.Tick(10);
        // The turn is counted in frames, not seconds, and goes toward negative angles: ten frames,
        // minus ten degrees.
        Assert.Equal(start - 10, overlay.loadingIconImg.Node.LocalRotationZ, 3);

        UIManager.ShowLoading(true, "Đang tải...");
        Assert.True(overlay.loadingTxt.Node.ActiveSelf);
        Assert.Equal("Đang tải...", overlay.loadingTxt.Content);
        UIManager.ShowLoading(false, "");
        Assert.False(overlay.IsShowing);
    }

    [Fact]
    public void A_badge_shows_exactly_for_counts_above_zero()
    {
        var badge = new Platform.Node("Badge", fx.Foundation.Root).AddBehaviour<UINotificationController>();
        badge.Show(0);
        Assert.False(badge.Node.ActiveSelf);
        // Show(0) deactivated the badge's own node, so Show must also work on an inactive node and
        // wake it.
        badge.Show(1);
        Assert.True(badge.Node.ActiveSelf);
    }
}
