/*
 * Drives the room screen through RoomKit and checks what the seats, result rows, badges and turn
 * bar show. A test first prepares static or cached data, then joins a room and shows its view, and
 * after that feeds in replies or events and advances time with Run. The order matters, because
 * what is already cached or listed when the view is shown gets drawn at once. The first class uses
 * the kit's default edition and a small level table; the second builds a kit per case to compare
 * both editions. Both belong to the Global collection, since room, leaderboard and staff
 * permissions are static.
 */
using Client.Tests.ServerLink;
using Common;
using Config;
using Networking;
using Platform;

namespace Client.Tests.ChessRoom;

[Collection("Global")]
public sealed class SeatAndResultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// kit and Dispose releases it afterwards.
    /// </summary>
    private readonly RoomKit kit = new();

    public SeatAndResultTests()
    {
        // Three thresholds, 0, 100 and 300, keep the sums easy: 150 experience is level 2 with 50
        // of the 200 points to the next row, and 300 or more is the last level.
        kit.Kit.Config.LevelConfig = new Config<LevelItem>("LevelConfig",
            "{\"Version\":1,\"Items\":[{\"Id\":0,\"Exp\":0},{\"Id\":1,\"Exp\":100},{\"Id\":2,\"Exp\":300}]}");
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Index 1 holds the other player in the tests below, after JoinRoom(0) as well as after
    /// JoinRoom(1); index 0 is the local player.
    /// </summary>
    private UIInroomPlayerItemController TopSeat(UIInroomView view) => view.uiInroomPlayerItemControllers[1]!;

    [Fact]
    public void A_cached_player_is_drawn_at_once_and_a_new_one_fills_in_when_his_summary_arrives()
    {
        var cached = new UserUnit { UserId = FacadeKit.Me, DisplayName = "Me Myself" };
        cached.UserCurrency.Exp = 150;
        // Has to be cached before the room is joined and shown: that is why a getUserUnit request
        // goes out for the other player alone.
        kit.Kit.Cache.UserUnitCache[FacadeKit.Me] = new CacheItem<UserUnit>(cached);
        kit.JoinRoom(0);

        var view = kit.ShowRoom();

        var mine = view.uiInroomPlayerItemControllers[0]!;
        Assert.Equal("Me Myself", mine.displayNameTxt!.Content);
        Assert.Equal("2", mine.levelTxt!.Content);
        Assert.Equal("50 / 200", mine.expTxt!.Content);
        // 50 of 200 points fill a quarter of the bar.
        Assert.Equal(0.25f, mine.levelSlider!.FillAmount, 3);
        Assert.Equal("5K", mine.coinTxt!.Content);
        var asked = kit.SentOf("getUserUnit").Single();
        Assert.Equal("{\"UserId\":\"other\"}", asked.scriptData!.ToJson());
        // No reply has come yet, so the name is empty; the summary must reach this same view
        // later, without another ShowRoom.
        Assert.Equal("", TopSeat(view).displayNameTxt!.Content);

        // 400 experience lies past the last threshold of 300, so there is no next row to measure
        // the bar against.
        kit.Reply(asked, "{\"e\":0,\"DisplayName\":\"Bot Master\",\"UserAvatar\":{\"AvatarType\":0,\"Value\":\"1\"},\"UserCurrency\":{\"Exp\":400}}");

        Assert.Equal("Bot Master", TopSeat(view).displayNameTxt!.Content);
        // the last level needs nothing more: an empty experience text and bar
        Assert.Equal("3", TopSeat(view).levelTxt!.Content);
        Assert.Equal("", TopSeat(view).expTxt!.Content);
        Assert.Equal(0f, TopSeat(view).levelSlider!.FillAmount);
    }

    /// <summary>
    /// The expected text is exact where the cut is known; null stands for a name where just the
    /// ellipsis is checked, leaving open how many letters fit. The laid-out width is checked in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData("Phạm Minh Khôi", "Phạm Minh Khôi")]
    // the longest names do not fit even shrunk: they end in an ellipsis instead of running under the ready mark
    [InlineData("Nguyễn Văn Thành Trung", "Nguyễn Văn Thành T…")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW", null)]
    public void A_name_fits_its_line_and_a_long_one_ends_in_an_ellipsis(string name, string? shown)
    {
        kit.Kit.Cache.UserUnitCache[FacadeKit.Me] = new CacheItem<UserUnit>(new UserUnit { UserId = FacadeKit.Me, DisplayName = name });
        kit.JoinRoom(0);

        var text = kit.ShowRoom().uiInroomPlayerItemControllers[0]!.displayNameTxt!;

        if (shown != null) Assert.Equal(shown, text.Content);
        else Assert.EndsWith("\u2026", text.Content);
        // The half unit leaves room for small measuring differences, and the lower bound of 1
        // catches a text that was laid out without any width.
        Assert.InRange(text.Layout.PreferredWidth, 1, text.Node.Width + 0.5f);
    }

    /// <summary>
    /// Ranks count from zero, so rank 3 is written TOP 4 and 999 is TOP 1000, while 1000 is already
    /// out of range. A null rank means that the player has no entry in the list, and -1 is an entry
    /// without a usable place; both hide the badge.
    /// </summary>
    [Theory]
    [InlineData(0, "medal")]
    [InlineData(2, "medal")]
    [InlineData(3, "TOP 4")]
    [InlineData(999, "TOP 1000")]
    [InlineData(1000, null)]
    [InlineData(-1, null)]
    [InlineData(null, null)]
    public void The_daily_badge_shows_a_medal_for_the_first_three_and_a_place_up_to_a_thousand(int? rank, string? shown)
    {
        // The list is static, and the entry has to be in it before ShowRoom draws the seat.
        if (rank is { } r) UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst.Add(new LeaderboardItem { UserId = RoomKit.Other, Rank = r });
        kit.JoinRoom(0);

        var seat = TopSeat(kit.ShowRoom());

        Assert.Equal(shown != null, seat.dailyMMRTransf!.ActiveSelf);
        if (shown == "medal")
        {
            Assert.True(seat.dailyRankImg!.Node.ActiveSelf);
            // The zero-based rank serves directly as the index into the medal pictures.
            Assert.Same(kit.Kit.Config.PosSprs[rank!.Value], seat.dailyRankImg.Sprite);
            Assert.False(seat.dailyRankTxt!.Node.ActiveSelf);
        }
        else if (shown != null)
        {
            Assert.Equal(shown, seat.dailyRankTxt!.Content);
            Assert.False(seat.dailyRankImg!.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_seat_shows_its_players_colour_and_drops_his_summary_when_he_leaves()
    {
        kit.JoinRoom(1);
        var view = kit.ShowRoom();
        var seat = view.uiInroomPlayerItemControllers[0]!;
        Assert.Equal("將", seat.chessColorTxt!.Content);
        Assert.Same(kit.Kit.Config.ChessSprs[13], seat.chessColorImg!.Sprite);
        var top = TopSeat(view);
        // Taken while he is still in the room, because the object is needed after he has left:
        // changing it then shows whether the seat still listens to it.
        var summary = NetworkingAPI.Room!.ClientLst.Single(p => p.UserId == RoomKit.Other).UserUnit!;

        kit.Event(EventCode.OnPlayerLeaveRoom, "{\"UserIds\":[\"other\"]}");
        summary.DisplayName = "Renamed";

        Assert.False(top.Node.ActiveSelf);
        // A seat that had kept its link to the summary would have redrawn itself with the new
        // name.
        Assert.NotEqual("Renamed", top.displayNameTxt!.Content);
        Assert.Equal(1, kit.Sounds.Count("Metal-Lock-02"));
    }

    /// <summary>
    /// Run advances the time in seconds, so the checks hit chosen moments: 1 is halfway up, 2.5 is
    /// after the rise but before the hiding, and 2.5 + 1.6 = 4.1 is just past the four seconds.
    /// </summary>
    [Fact]
    public void A_result_row_rises_for_two_seconds_hides_after_four_and_restarts_when_shown_again()
    {
        kit.JoinRoom(0);
        var row = kit.ShowRoom().uiEndGameDataControllers[0]!;

        row.Show(10, 5, 1);
        Assert.Equal(UIEndGameDataController.StartHeight, row.Node.LocalPosition.Y, 1);
        kit.Run(1);
        Assert.InRange(row.Node.LocalPosition.Y, UIEndGameDataController.StartHeight + 1, UIEndGameDataController.EndHeight - 1);
        // Showing the row in mid-rise has to reset height and time together; otherwise the two
        // waits below would be measured from the first Show.
        row.Show(10, 5, 1);
        Assert.Equal(UIEndGameDataController.StartHeight, row.Node.LocalPosition.Y, 1);
        kit.Run(2.5);
        Assert.Equal(UIEndGameDataController.EndHeight, row.Node.LocalPosition.Y, 1);
        Assert.True(row.Node.ActiveSelf);
        kit.Run(1.6);
        Assert.False(row.Node.ActiveSelf);
    }

    [Fact]
    public void The_badges_move_while_shown_and_stand_still_once_hidden()
    {
        kit.JoinRoom(0);
        var view = kit.ShowRoom();
        var win = view.uiWinTransfController!;
        var lose = view.uiLoseTransfController!;

        win.Node.SetActive(true);
        lose.Node.SetActive(true);
        kit.Run(0.3);
        // Kept as the reference for the hidden check below; the negative angle shows that the
        // light has turned.
        var light = win.lightImg!.Node.LocalRotationZ;
        Assert.True(light < 0);
        Assert.InRange(win.iconImg!.Node.LocalScale.Y, 0.85f, 0.999f);
        Assert.InRange(lose.iconImg!.Node.LocalRotationZ, -5.9f, 13f);

        // Half a second passes with the badge inactive, so an equal angle shows that the animation
        // stops with the node.
        win.Node.SetActive(false);
        kit.Run(0.5);
        Assert.Equal(light, win.lightImg.Node.LocalRotationZ);
    }
}

[Collection("Global")]
public sealed class EditionProfileTests
{
    [Theory]
    // edition, idle slow, idle fast, social popup arguments, frame and experience on seats
    [InlineData(false, "20:00", "8:00", 0, true)]
    [InlineData(true, "15:00", "8:00", 1, false)]
    public void Each_edition_reads_its_own_profile(bool second, string idleSlow, string idleFast, int socialArgs, bool frameAndExp)
    {
        // The edition is fixed when the kit is created, so each case needs its own; using disposes
        // it even if an assertion throws.
        using var kit = new RoomKit(secondEdition: second);
        // Granted before the view is shown, so that a missing button in the second edition comes
        // from the edition and not from a missing permission.
        UIAdminToolPopupBase.AdminPermissionsLst.Add(AdminToolCmd.DestroyRoom);
        kit.JoinRoom(0, speed: 0);
        var view = kit.ShowRoom();

        Assert.Equal(idleSlow, view.remainTimerTxts[0]!.Content);
        Assert.Equal(idleFast, view.profile.IdleClockText(1));
        // no staff button in the second edition, even for staff with the permission
        Assert.Equal(!second, view.adminToolBtn?.ActiveSelf == true);
        Assert.Equal(!second, view.soundImgs[1] != null);
        var seat = view.uiInroomPlayerItemControllers[0]!;
        // In the second edition these parts are null and not merely hidden, so code that touches
        // them has to check first. The level text exists in both.
        Assert.Equal(frameAndExp, seat.expTxt != null);
        Assert.Equal(frameAndExp, seat.levelSlider != null);
        Assert.NotEqual("", seat.levelTxt!.Content);

        view.PressSocial();
        // The popup's arguments differ as well: none in the first edition, a single 2 in the
        // second.
        Assert.Equal(socialArgs, kit.Shown(UIPopupConstanceId.UISocialPopup).Single().Length);
        if (second) Assert.Equal(2, kit.Shown(UIPopupConstanceId.UISocialPopup).Single()[0]);
    }

    [Theory]
    [InlineData(false, 0, 90)]
    [InlineData(false, 1, 40)]
    [InlineData(true, 0, 60)]
    [InlineData(true, 1, 30)]
    public void The_turn_bar_is_full_at_the_editions_turn_length(bool second, int speed, int turn)
    {
        const long ts = 1_700_000_000_000;
        using var kit = new RoomKit(secondEdition: second);
        kit.JoinRoom(0, speed: speed);
        var view = kit.ShowRoom();

        // rm2 lies half a turn after ts: the turn's seconds times 500 milliseconds, so 90 gives 45
        // 000. The bar is half full only if the view divides by this edition's turn length;
        // dividing by 90 in the 60-second case would give 0.33.
        kit.Event(EventCode.OnStartRoom, $"{{\"ts\":{ts},\"c\":0,\"rm\":[{ts + 600_000},{ts + 600_000}],\"rm2\":{ts + turn * 500}}}");
        kit.Run(0.2);

        // Rounding to one decimal absorbs the 0.2 seconds that Run lets pass: 14.8 of 30 is 0.49
        // and still counts as 0.5.
        Assert.Equal(0.5f, view.remainTimerImgs[0]!.FillAmount, 1);
    }
}
