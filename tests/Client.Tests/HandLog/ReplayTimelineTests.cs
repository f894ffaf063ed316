/*
 * Tests the replay logic without any view. TargetOf turns slider seconds into a server time,
 * NewestBefore finds the index of the last record before it, Rebuild plays the records up to that
 * index into a position, and ClocksAt works out bars and clocks from that position and the time.
 * Most tests use the game from HandLogFixtures, whose sorted records are 0 and 1 the joins, 2 the
 * start, 3, 7 and 8 the moves, 5 the chat line and 10 the end. ReplayPlayback, which steps the
 * slider, is tested on its own at the end.
 */
using Networking;
using Platform;

using static Client.Tests.HandLog.HandLogFixtures;

namespace Client.Tests.HandLog;

/// <summary>The replay as a function of time: positions, clocks, spectators, chat and the end, without a view.</summary>
public sealed class ReplayTimelineTests
{
    private static ReplayTimeline Timeline(int speed, params string[] records) => new(Detail(speed, records));

    private static ReplayTimeline Game() => new(HandLogFixtures.Game());

    /// <summary>
    /// Gives null when the piece is no longer on the board, which is how the tests see that it was
    /// captured.
    /// </summary>
    private static CustomVector2? At(ReplayPosition position, int id) => position.Pieces.Find(p => p.Id == id)?.currentPosition;

    /// <summary>
    /// A record counts only when it lies strictly before the target: at 0 s the start record is not
    /// yet in, so the index is 1, and at 30 s the move made at that moment is still missing.
    /// Spectators begin at 2, the "Lc" of the fixture, rise to 3 at 31 s and fall back at 55 s.
    /// </summary>
    [Theory]
    // seconds, newest record, where the moving cannon and knight stand, pieces on the board, side to move, lookers, chat lines
    [InlineData(0f, 1, 7, 7, 7, 0, 32, 0, 2, 0)]
    [InlineData(0.01f, 2, 7, 7, 7, 0, 32, 0, 2, 0)]
    [InlineData(30f, 2, 7, 7, 7, 0, 32, 0, 2, 0)]
    [InlineData(30.5f, 3, 4, 7, 7, 0, 32, 1, 2, 0)]
    [InlineData(35.5f, 5, 4, 7, 7, 0, 32, 1, 3, 1)]
    [InlineData(40.5f, 7, 4, 7, 6, 2, 32, 0, 3, 1)]
    [InlineData(50.5f, 8, 4, 3, 6, 2, 31, 1, 3, 1)]
    [InlineData(56f, 9, 4, 3, 6, 2, 31, 1, 2, 1)]
    [InlineData(61f, 10, 4, 3, 6, 2, 31, 1, 2, 1)]
    public void The_position_at_each_time_follows_the_records_before_it(float seconds, int index, int cannonX, int cannonY, int knightX,
        int knightY, int pieces, int toMove, int lookers, int chat)
    {
        var timeline = Game();
        int newest = timeline.NewestBefore(timeline.TargetOf(seconds));
        var position = timeline.Rebuild(newest);

        Assert.Equal(index, newest);
        Assert.Equal(new CustomVector2(cannonX, cannonY), At(position, -4));
        Assert.Equal(new CustomVector2(knightX, knightY), At(position, 6));
        Assert.Equal((pieces, toMove, lookers, chat), (position.Pieces.Count, position.CurrentTeam, position.Lookers, position.Chat.Count));
        // The last record is at 60 s and the replay runs one second longer.
        Assert.Equal(61, timeline.TotalSeconds);
    }

    [Fact]
    public void A_capture_moves_the_taken_piece_to_the_captured_list_face_up_and_only_the_newest_move_slides()
    {
        var timeline = Game();
        // Index 8 is the move at 50 s, in which -4 goes from (4, 7) to (4, 3) and takes piece 13.
        var capture = timeline.Rebuild(8);

        var taken = Assert.Single(capture.Captured);
        Assert.Equal((13, true), (taken.Id, taken.IsShow));
        Assert.Null(At(capture, 13));
        Assert.Equal([new CustomVector2(4, 7), new CustomVector2(4, 3)], capture.LastMove);
        var slide = capture.Slide!;
        // the slide starts from the position before the move, with the pawn still on its point
        Assert.Equal((32, 0, 0, 1, true), (slide.Pieces.Count, slide.Captured.Count, slide.MoverSide, slide.NextSide, slide.Captures));
        Assert.Equal(new CustomVector2(4, 7), slide.Pieces.Find(p => p.Id == -4)!.currentPosition);
        Assert.Equal((-4, 4, 3), (slide.Move.GetInt("i"), slide.Move.GetDataObject("p")!.GetInt("X"), slide.Move.GetDataObject("p")!.GetInt("Y")));
        Assert.Equal((13, 13), (slide.Capture!.GetInt("i"), slide.Capture.GetInt("ic")));

        // A slide belongs only to a position whose newest record is a move, so stepping on to
        // another kind of record must not replay it.
        Assert.Null(timeline.Rebuild(9).Slide); // a spectator leaving is the newest record: nothing slides
        var chat = timeline.Rebuild(5);
        Assert.Null(chat.Slide); // a chat line is the newest record: the board stands
        Assert.Equal(("hi", "b", T0 + 35_000), (chat.Bubble!.RPC.Message, chat.Chat[0].UserId, chat.Chat[0].TsSend));
        Assert.Null(timeline.Rebuild(6).Bubble); // other room messages are no chat

        // every rebuild starts from fresh copies: the record's own board never moves
        Assert.Equal(-4, timeline.Item.Board.board[7, 7]!.Id);
        // Repeats the earlier rebuild after others have run: a piece shared between rebuilds would
        // start from the wrong point here.
        Assert.Equal(new CustomVector2(4, 3), At(timeline.Rebuild(8), -4));
    }

    [Fact]
    public void Before_the_first_record_is_the_start_state()
    {
        var timeline = Game();
        // This is the very time of the first join, and since a record must lie before the target,
        // none counts yet and the index is -1.
        Assert.Equal(-1, timeline.NewestBefore(T0 - 5000));

        var start = timeline.Rebuild(-1);
        Assert.Equal((32, 0, 2, 0, 0, 0), (start.Pieces.Count, start.Captured.Count, start.Lookers, start.Chat.Count, start.LastMove.Count,
            start.CurrentTeam));
        Assert.Equal(new CustomVector2(7, 7), At(start, -4));
        Assert.Null(start.Slide);
        // The seats' clients come from the start record even before it is reached, so the players
        // can be shown from the first moment; over: true takes them from the end record instead.
        Assert.Equal(("a", "b"), (timeline.ClientAt(0, over: false)!.UserId, timeline.ClientAt(1, over: false)!.UserId));
        Assert.Equal((1500L, false), (timeline.ClientAt(0, over: true)!.Coin, timeline.IsOverAt(T0 + 60_000)));
        // The end follows the same strict rule: at exactly 60 s the game is still on, and one
        // millisecond later it is over.
        Assert.True(timeline.IsOverAt(T0 + 60_001));
    }

    /// <summary>
    /// Speed 0 gives each seat 20 minutes and each move 90 s. At 40.5 s seat 1 has used the 10 s
    /// from 30 to 40 and stands at 19:50, while seat 0 has used 30.5 s; the rest, 19:29.5, is cut
    /// to 19:29.
    /// </summary>
    [Theory]
    // seconds, bar 0, bar 1, clock 0, clock 1
    [InlineData(0f, 1f, 0f, "20:00", "20:00")]
    [InlineData(0.01f, 1f, 0f, "19:59", "20:00")]
    [InlineData(29f, 61f / 90, 0f, "19:31", "20:00")]
    // seat 0 moved at 30 s: its clock stands at 19:30, seat 1's deadline moved 30 s later and its bar starts from 90 s
    [InlineData(35f, 0f, 85f / 90, "19:30", "19:55")]
    [InlineData(40.5f, 89.5f / 90, 0f, "19:29", "19:50")]
    public void The_seat_to_move_runs_down_while_the_other_clock_stands(float seconds, float bar0, float bar1, string clock0, string clock1)
    {
        var timeline = Game();
        long target = timeline.TargetOf(seconds);
        var clocks = timeline.ClocksAt(timeline.Rebuild(timeline.NewestBefore(target)), target);

        Assert.Equal(bar0, clocks.Bar0, 3);
        Assert.Equal(bar1, clocks.Bar1, 3);
        Assert.Equal((clock0, clock1), (ReplayTimeline.ClockText(clocks.Remain0), ReplayTimeline.ClockText(clocks.Remain1)));
    }

    [Fact]
    public void Near_the_end_of_a_clock_the_move_bar_starts_from_what_is_left_and_nothing_shows_below_zero()
    {
        // Fast: seat 1 spends 460 of its 480 s, then has 22 s left (it waited 2 s) when seat 0 answers at once
        var timeline = Timeline(1, Start(), Move(1000, 0, -4, 4, 7), Move(461_000, 1, 6, 6, 2), Move(462_000, 0, -5, 2, 7), End(484_000, winner: 0));
        var position = timeline.Rebuild(3);
        // Seat 1's deadline is 480 s after the start plus the 2 s in which seat 0 was to move,
        // from 0 to 1 s and from 461 to 462 s.
        Assert.Equal(T0 + 482_000, position.RemainTimer2);

        var clocks = timeline.ClocksAt(position, timeline.TargetOf(462.5f));
        // At 462.5 s only 19.5 s are left before that deadline. This is less than the 40 s a move
        // gets at this speed, so the bar shows what is left of the clock.
        Assert.Equal(19.5f / 40, clocks.Bar1, 3);
        Assert.Equal("00:19", ReplayTimeline.ClockText(clocks.Remain1));

        // By 485 s the deadline of 482 s has passed, and both the bar and the clock must stop at
        // zero instead of going negative.
        var late = timeline.ClocksAt(timeline.Rebuild(timeline.NewestBefore(timeline.TargetOf(485f))), timeline.TargetOf(485f));
        Assert.Equal((0f, 0L, "00:00"), (late.Bar1, late.Remain1, ReplayTimeline.ClockText(late.Remain1)));
        Assert.Equal(485, timeline.TotalSeconds);
    }

    /// <summary>
    /// One second is added to the last record and the fraction is cut: 12.3 + 1 gives 13, and 0.999
    /// + 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(12_300, 13, "00:00 / 00:13")]
    [InlineData(999, 1, "00:00 / 00:01")]
    [InlineData(125_000, 126, "00:00 / 02:06")]
    public void The_replay_lasts_whole_seconds_to_a_second_past_its_last_record(long last, float total, string text)
    {
        var timeline = Timeline(0, Start(), Looker(last, joins: true));
        Assert.Equal(total, timeline.TotalSeconds);
        Assert.Equal(text, ReplayTimeline.TimerText(0, timeline.TotalSeconds));
        // The running time is cut as well, so 65.9 s reads 01:05 and not 01:06.
        Assert.Equal("01:05 / 02:06", ReplayTimeline.TimerText(65.9f, 126));
    }

    [Fact]
    public void The_end_gives_each_seat_its_gains_and_its_badge()
    {
        var won = Game();
        // The gains are end values less start values: coins 1500 - 1000, MMR 1216 - 1200,
        // experience 40 - 10.
        Assert.Equal(new ReplaySeatResult(500, 16, 30, won.End!.Clients[0], ReplayBadge.Win), won.ResultOf(0));
        Assert.Equal(new ReplaySeatResult(-500, -16, 10, won.End.Clients[1], ReplayBadge.Lose), won.ResultOf(1));

        var drawn = Timeline(0, Start(), End(10_000, draw: true, winner: 0));
        // The draw flag beats the winner field, which names seat 0 here. The seats get two
        // different lose badges, since each badge is a separate object in the view.
        Assert.Equal([ReplayBadge.Lose, ReplayBadge.Lose2], new[] { drawn.ResultOf(0).Badge, drawn.ResultOf(1).Badge });

        // without a start record no gain is known; the end still names the winner
        var cut = Timeline(0, End(10_000, winner: 1));
        // -1 stands for an unknown gain, so it must not be read as a loss of one.
        Assert.Equal(new ReplaySeatResult(-1, -1, -1, cut.End!.Clients[1], ReplayBadge.Win), cut.ResultOf(1));
        Assert.Equal(0, cut.Rebuild(0).CurrentTeam);
        Assert.Null(cut.ClientAt(0, over: false));
    }

    [Fact]
    public void A_move_without_a_piece_with_an_unknown_one_or_onto_its_own_side_is_skipped_with_one_log_line()
    {
        using var log = EngineLog.Capture();
        // Four moves that must be skipped, each for its own reason: no piece id, an id not on the
        // board, a point held by the mover's own piece -6, and row 10, one past the last row. The
        // fifth is good and shows that the replay carries on after them.
        var timeline = Timeline(0, Start(), Move(1000, 0, 0, 4, 7), Move(2000, 1, 99, 4, 4), Move(3000, 0, -4, 7, 9),
            Move(4000, 1, 4, 7, 10), Move(5000, 0, -4, 4, 7));

        var position = timeline.Rebuild(5);
        // The second rebuild meets the same bad moves again; the count below proves that each is
        // logged once per timeline, not once per rebuild. Otherwise dragging the slider would
        // flood the log.
        timeline.Rebuild(5);

        Assert.Equal(new CustomVector2(4, 7), At(position, -4));
        Assert.Equal(new CustomVector2(7, 9), At(position, -6));
        Assert.Equal(new CustomVector2(7, 2), At(position, 4));
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("move at " + (T0 + 1000) + " is skipped, it names no piece", StringComparison.Ordinal)));
        Assert.True(log.Contains(LogLevel.Error, "piece 99 is not on the board"));
        Assert.True(log.Contains(LogLevel.Error, "would take a piece of its own side"));
        Assert.True(log.Contains(LogLevel.Error, "off the board"));
        Assert.Equal(1, position.CurrentTeam); // the turns passed all the same
    }

    [Fact]
    public void Speeds_cycle_and_the_slider_moves_only_while_playing_and_short_of_the_end()
    {
        var playback = new ReplayPlayback();
        var texts = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            playback.NextSpeed();
            texts.Add(playback.SpeedText);
        }
        // The fourth press wraps round to X1, so the steps below start from normal speed.
        Assert.Equal(["X2", "X4", "X8", "X1"], texts);

        // Null means "leave the slider alone", which is the answer while nothing plays.
        Assert.Null(playback.Step(1, 1, 10, 0.5));
        playback.Toggle();
        Assert.Equal(1.5f, playback.Step(1, 1, 10, 0.5));
        playback.NextSpeed();
        playback.NextSpeed();
        // Two presses lead to X4, so half a second of frame time adds 2 s to the slider: 1 + 0.5 *
        // 4 = 3.
        Assert.Equal(3f, playback.Step(1, 1, 10, 0.5));
        Assert.Null(playback.Step(10, 10, 10, 0.5)); // at the end it stays, still playing
        Assert.True(playback.IsPlaying);
    }
}
