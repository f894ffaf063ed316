/*
 * Checks TurnClock's formatting functions on plain values, then the clocks, low-time warning,
 * resign, draw and ready count-down in a live room. Playing starts a game by pushing absolute
 * deadlines, and Move pushes an update that hands the turn over; both then run the kit briefly so
 * the view catches up. Tests move time with kit.Run or by setting the server clock, and read
 * banners, popups, sounds and sent requests. The room tests use shared static state and so sit in
 * the "Global" collection, which the pure TurnClock tests do not need.
 */
using Client.Tests.ServerLink;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.ChessRoom;

public sealed class TurnClockTests
{
    /// <summary>
    /// Part seconds are cut off, not rounded: 9,990 ms reads 00:09.
    /// </summary>
    [Theory]
    [InlineData(75_500, "01:15")]
    [InlineData(9_990, "00:09")]
    [InlineData(600_000, "10:00")]
    [InlineData(1_200_000, "20:00")]
    // a passed deadline never shows a negative clock
    [InlineData(-5_500, "00:00")]
    [InlineData(0, "00:00")]
    public void Deadline_texts(double milliseconds, string text) => Assert.Equal(text, TurnClock.Format(milliseconds));

    /// <summary>
    /// The fraction is time left over turn length, held to 0..1: 20 s of 90 gives 2/9, 45 s of 40
    /// gives a full bar and -3 s an empty one.
    /// </summary>
    [Theory]
    [InlineData(45, 40, 1f)]
    [InlineData(20, 90, 2f / 9)]
    [InlineData(15, 30, 0.5f)]
    [InlineData(-3, 60, 0f)]
    public void Turn_bar_fractions(float left, int turn, float fraction) => Assert.Equal(fraction, TurnClock.BarFraction(left, turn), 4);

    /// <summary>
    /// Each limit belongs to the better colour: 100 ms is still jade and 300 ms still gold.
    /// </summary>
    [Theory]
    [InlineData(0, "jade", "0 ms")]
    [InlineData(100, "jade", "100 ms")]
    [InlineData(101, "gold", "101 ms")]
    [InlineData(300, "gold", "300 ms")]
    [InlineData(301, "cinnabar", "301 ms")]
    // not measured yet: a dash, not a red "-1 ms"
    [InlineData(-1, "soft", "-")]
    public void Ping_colours_and_texts(int ping, string colour, string text)
    {
        // Any name without its own arm falls through to Cinnabar, so a new colour in the cases
        // needs an arm here.
        var expected = colour switch
        {
            "jade" => Tavrin.MiniUI.UIKit.Jade,
            "gold" => Tavrin.MiniUI.UIKit.Gold,
            "soft" => Tavrin.MiniUI.UIKit.OnDarkSoft,
            _ => Tavrin.MiniUI.UIKit.Cinnabar,
        };
        Assert.Equal(expected, TurnClock.PingColour(ping));
        Assert.Equal(text, TurnClock.PingText(ping));
    }
}

[Collection("Global")]
public sealed class RoomClockAndActionTests : IDisposable
{
    /// <summary>
    /// The start time pushed as "ts"; deadlines and the early-resign limit are counted from it.
    /// </summary>
    private const long Ts = 1_700_000_000_000;
    private readonly RoomKit kit;

    public RoomClockAndActionTests() => kit = new RoomKit();

    public void Dispose() => kit.Dispose();

    /// <summary>A running game: Red to move with <paramref name="turnLeftMs"/> of its turn left.</summary>
    private UIInroomView Playing(int seat = 0, int speed = 0, long turnLeftMs = 80_000, int c = 0)
    {
        kit.JoinRoom(seat, speed: speed);
        var view = kit.ShowRoom();
        // Here "c" is the side to move, "rmL" the end of the last turn, "rm" the game deadline of
        // Red and then Black, and "rm2" the deadline of the running turn. A waiting side's clock
        // is its deadline less "rmL": for Black 75.5 s + 2 s = 77.5 s, shown as 01:17.
        kit.Event(EventCode.OnStartRoom,
            $"{{\"ts\":{Ts},\"c\":{c},\"rmL\":{Ts - 2000},\"rm\":[{Ts + 600_000},{Ts + 75_500 + 0}],\"rm2\":{Ts + turnLeftMs}}}");
        kit.Run(0.2);
        return view;
    }

    /// <summary>
    /// Pushes one finished move. The c and turnLeftMs values belong to the side that moves next, so
    /// a Red piece, with a negative id, goes with c = 1. Deadlines start from the current clock
    /// because earlier runs have advanced it.
    /// </summary>
    private void Move(int c, long turnLeftMs, int id, int x, int y, int fromX, int fromY)
    {
        long now = kit.Data.CurrentMillisecond;
        kit.Event(EventCode.OnUpdateRoom, $"{{\"c\":{c},\"rmL\":{now},\"rm\":[{now + 600_000},{now + 600_000}],\"rm2\":{now + turnLeftMs}," +
            $"\"chess\":{{\"i\":{id},\"p\":{{\"X\":{x},\"Y\":{y}}}}},\"lp\":[{{\"X\":{fromX},\"Y\":{fromY}}},{{\"X\":{x},\"Y\":{y}}}]}}");
        kit.Run(0.2);
    }

    [Fact]
    public void The_side_to_move_runs_its_clock_and_bar_and_the_other_side_stands_where_its_turn_ended()
    {
        var view = Playing(speed: 1, turnLeftMs: 20_000);

        // Fast: 20 s of a 40 s turn
        Assert.Equal(0.5f, view.remainTimerImgs[0]!.FillAmount, 1);
        Assert.Equal(0f, view.remainTimerImgs[1]!.FillAmount);
        // Ten minutes less the 0.2 s already run, with the part second cut off.
        Assert.Equal("09:59", view.remainTimerTxts[0]!.Content);
        // Black's clock: its deadline less the end of the last turn
        Assert.Equal("01:17", view.remainTimerTxts[1]!.Content);
        // nothing measured on this link yet
        Assert.Equal("-", view.pingTxt!.Content);
    }

    [Fact]
    public void For_Black_the_colour_clocks_are_the_top_ones_and_his_own_runs_at_the_bottom()
    {
        var view = Playing(seat: 1, c: 1, turnLeftMs: 45_000);

        // The temp array is indexed by colour and remainTimerImgs by place, with the local player
        // first. For Black, Red's image is therefore the second place, and his own bar shows 45 s
        // of a 90 s turn.
        Assert.Same(view.remainTimerImgs[1], view.tempRemainTimerImgs[0]);
        Assert.Equal(0.5f, view.remainTimerImgs[0]!.FillAmount, 1);
        Assert.Equal(0f, view.remainTimerImgs[1]!.FillAmount);
    }

    [Fact]
    public void The_low_time_warning_sounds_once_a_turn_for_the_local_player_only()
    {
        // The turn starts with under 12 s left and runs on for 0.7 s in all; one sound in that
        // time shows that the warning does not repeat with every tick.
        Playing(turnLeftMs: 11_900);
        kit.Run(0.5);
        Assert.Equal(1, kit.Sounds.Count("CoolDown_597a1c128b2d6"));

        // the opponent's low-time turn says nothing; the next own turn warns again
        Move(1, 5_000, -3, 4, 7, 1, 7);
        kit.Run(0.5);
        Assert.Equal(1, kit.Sounds.Count("CoolDown_597a1c128b2d6"));
        Move(0, 5_000, 3, 4, 2, 1, 2);
        kit.Run(0.5);
        Assert.Equal(2, kit.Sounds.Count("CoolDown_597a1c128b2d6"));
    }

    [Fact]
    public void A_spectator_never_hears_the_low_time_warning()
    {
        // Red's turn is well inside the low-time range, so only the spectator seat, -1, keeps the
        // sound away.
        Playing(seat: -1, turnLeftMs: 5_000);
        kit.Run(0.5);
        Assert.Equal(0, kit.Sounds.Count("CoolDown_597a1c128b2d6"));
    }

    /// <summary>
    /// The limit is 90 s at speed 0 and 60 s at speed 1, and the exact limit is already allowed.
    /// </summary>
    [Theory]
    // speed, milliseconds since the start -> too early
    [InlineData(0, 89_999, true)]
    [InlineData(0, 90_000, false)]
    [InlineData(1, 59_999, true)]
    [InlineData(1, 60_000, false)]
    public void Resign_and_draw_are_refused_in_the_games_first_moments(int speed, long elapsed, bool tooEarly)
    {
        var view = Playing(speed: speed);
        kit.Data.SetCurrentMillisecond(Ts + elapsed);

        view.PressWantLost();

        Assert.Equal(tooEarly, RoomKit.Banner() == RoomKit.Text("soon_to_lost_failed_title"));
        // An allowed press opens a yes/no box; the request itself waits for the confirmation.
        Assert.Equal(!tooEarly, UIManager.Instance!.PopupStack.Any(p => p.Node.Name == UIManager.YES_NO_MESSAGE_BOX_POPUP));
    }

    [Fact]
    public void Resign_on_the_opponents_turn_is_refused_at_once()
    {
        var view = Playing(c: 1);
        // The game is only 0.2 s old, so the early limit would refuse as well. The banner shows
        // that the turn is checked first.
        view.PressWantDraw();
        Assert.Equal(RoomKit.Text("you_must_waiting_for_your_turn_failed_title"), RoomKit.Banner());
        Assert.Empty(UIManager.Instance!.PopupStack);
    }

    [Fact]
    public void A_spectator_pressing_resign_or_draw_gets_no_response_at_all()
    {
        var view = Playing(seat: -1);
        // Well past the early limit, so the silence comes from the spectator seat and not from
        // that check.
        kit.Data.SetCurrentMillisecond(Ts + 200_000);
        view.PressWantLost();
        view.PressWantDraw();
        Assert.Null(RoomKit.Banner());
        Assert.Empty(UIManager.Instance!.PopupStack);
    }

    /// <summary>
    /// Goes through the whole path of press, box and OK, then gives the box time to close. Last
    /// throws if no such box is in the stack.
    /// </summary>
    private void ConfirmResign(UIInroomView view)
    {
        view.PressWantLost();
        var box = (UIYesNoMessageBoxPopup)UIManager.Instance!.PopupStack.Last(p => p.Node.Name == UIManager.YES_NO_MESSAGE_BOX_POPUP);
        box.PressOk();
        kit.Run(0.4);
    }

    [Fact]
    public void Resign_is_sent_once_a_move_a_timed_out_request_may_be_tried_again_a_refused_one_may_not()
    {
        var view = Playing();
        // Past the 90 s limit, so from here only the once-a-move rule can hold a request back.
        kit.Data.SetCurrentMillisecond(Ts + 100_000);

        ConfirmResign(view);
        ConfirmResign(view);
        Assert.Single(kit.SentOf("wantLost"));

        // no reply at all: the player may try again
        FacadeKit.Reply(kit.SentOf("wantLost")[0], "{}", r: 1);
        ConfirmResign(view);
        Assert.Equal(2, kit.SentOf("wantLost").Count);

        // a refusal waits for the next move
        kit.Reply(kit.SentOf("wantLost")[1], "{\"e\":7}");
        ConfirmResign(view);
        Assert.Equal(2, kit.SentOf("wantLost").Count);
        // Two moves, Red's and then Black's, bring the turn back to the local player, who may then
        // resign again.
        Move(1, 80_000, -3, 4, 7, 1, 7);
        Move(0, 80_000, 3, 4, 2, 1, 2);
        ConfirmResign(view);
        Assert.Equal(3, kit.SentOf("wantLost").Count);
    }

    [Fact]
    public void A_draw_offer_is_answered_while_the_game_runs_and_only_closed_after_it()
    {
        var view = Playing();
        kit.Event(EventCode.OnWantDraw);
        Assert.True(view.uiWantDrawController!.Node.ActiveSelf);

        view.uiWantDrawController.PressOk();
        // Accepting an offer sends the same wantDraw command as making one, with IsForce set.
        Assert.Equal("{\"IsForce\":true}", kit.SentOf("wantDraw").Single().scriptData!.ToJson());
        Assert.False(view.uiWantDrawController.Node.ActiveSelf);

        kit.Event(EventCode.OnWantDraw);
        // The end of the game closes an offer that is still open. An offer that arrives afterwards
        // can be denied, but no request is sent.
        kit.Event(EventCode.OnEndRoom, "{\"WinnerId\":0,\"Draw\":true,\"Players\":[]}");
        Assert.False(view.uiWantDrawController.Node.ActiveSelf);
        kit.Event(EventCode.OnWantDraw);
        view.uiWantDrawController.PressDeny();
        Assert.Empty(kit.SentOf("denyDraw"));

        kit.Event(EventCode.OnDenyDraw);
        Assert.Equal(RoomKit.Text("deny_draw_title"), RoomKit.Banner());
    }

    [Fact]
    public void The_ready_count_down_leaves_the_room_after_25_seconds_with_two_players_and_waits_with_one()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        var countdown = view.readyBtn!.GetBehaviour<UIReadyButtonController>()!;
        kit.Run(0.5);
        // With 24.5 s left the text still reads 25s, so it does not round down.
        Assert.Equal("25s", countdown.remainTimer!.Content);

        kit.Run(UIReadyButtonController.TIME_OUT_READY);
        Assert.Single(kit.SentOf("leaveRoom"));
        Assert.False(view.readyBtn.ActiveSelf);

        // alone in the room: no count-down, no leaving
        NetworkingAPI.Room!.ClientLst.RemoveAll(p => p.UserId == RoomKit.Other);
        // The player was taken out of the list directly, without an event, so the view has to be
        // told to evaluate the count-down again.
        view.OnStartGameChange();
        kit.Run(UIReadyButtonController.TIME_OUT_READY + 5);
        Assert.Equal("", countdown.remainTimer.Content);
        // Still the one request from the first part of the test.
        Assert.Single(kit.SentOf("leaveRoom"));
    }

    [Fact]
    public void A_player_joining_restarts_the_ready_count_down()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        kit.Run(20);

        kit.Event(EventCode.OnPlayerJoinRoom, "{\"Player\":{\"UserId\":\"watcher\",\"PlayerId\":-1}}");
        // 30 s in total would pass the 25 s limit without a restart. Counted from the join, 10 s
        // are gone and 15 s remain.
        kit.Run(10);

        Assert.Empty(kit.SentOf("leaveRoom"));
        Assert.Equal("15s", view.readyBtn!.GetBehaviour<UIReadyButtonController>()!.remainTimer!.Content);
    }
}
