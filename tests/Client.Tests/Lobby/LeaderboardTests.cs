/*
 * Tests the main screen's leaderboard panel, which shows one board per currency type in a single
 * list, with a separate row for the player. ShowLeaderboard puts up the rows held for the chosen
 * board and sends getLeaderboard only if that board's 120 s gate is open; the reply then refills
 * the rows and the player's own row. The tests script those replies and move the clock to check
 * what is kept, cleared or asked again. Held rows, gates and own rows belong to one board each,
 * while the panel displays one board at a time.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;
using Tavrin.MiniUI;

namespace Client.Tests.Lobby;

[Collection("Global")]
public sealed class LeaderboardTests : IDisposable
{
    private readonly LobbyKit kit = new();
    private readonly UIMainScreenLeaderboardController panel;

    /// <summary>
    /// Runs before each test case. The balances are set before any board is shown because the own
    /// row falls back on them when a reply carries no result for the player.
    /// </summary>
    public LeaderboardTests()
    {
        var node = UIKit.Place("Panel", kit.Host.Scene.Root, 0.5f, 0.5f, 1000, 1500);
        panel = UIMainScreenLeaderboardController.Build(node, secondEdition: false);
        kit.Host.Tick();
        kit.User.UserCurrency.Coin = 4321;
        kit.User.UserStatistics.DailyMMR = 1010;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Builds the JSON array of a top list with scores falling by 100 from 9000, so ("a", "b")
    /// gives 9000 and 8900. The caller adds the object around it.
    /// </summary>
    private static string Results(params string[] ids) =>
        "[" + string.Join(",", ids.Select((id, i) => "{\"UserId\":\"" + id + "\",\"Score\":" + (9000 - i * 100) + "}")) + "]";

    /// <summary>
    /// Steps one frame first, so that the list view has bound its cells to the latest rows, then
    /// reads them from top to bottom.
    /// </summary>
    private UIMainScreenLeaderboardItemController[] Rows()
    {
        kit.Host.Tick();
        return panel.listView!.ActiveCells.Cast<UIMainScreenLeaderboardItemController>().OrderBy(c => c.CellIndex).ToArray();
    }

    [Fact]
    public void Each_board_is_asked_for_once_in_120_s_and_its_rows_stay_up_while_it_is_asked_again()
    {
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        var first = kit.LastOf("getLeaderboard");
        Assert.Equal("{\"Type\":1,\"Skip\":0,\"Limit\":10}", first.scriptData.ToJson());
        LobbyKit.Reply(first, "{\"Results\":" + Results("a", "b") + "}");
        Assert.True(panel.uiLoadingController!.ActiveSelf == false);

        panel.ShowLeaderboard(UserCurrencyType.MMR);
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        // The two requests are one for coins and one for MMR.
        Assert.Equal(2, kit.SentOf("getLeaderboard").Count); // coins again within 120 s: held rows only
        Assert.Equal(["a", "b"], Rows().Select(r => r.Item!.UserId));

        // 121 s is just past the gate. The rows must survive the new request, with the loading
        // sign shown beside them until the reply comes.
        kit.Host.Tick(121.0);
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        Assert.Equal(3, kit.SentOf("getLeaderboard").Count);
        Assert.True(panel.uiLoadingController.ActiveSelf);
        Assert.Equal(["a", "b"], Rows().Select(r => r.Item!.UserId));
    }

    [Fact]
    public void A_refused_reply_keeps_the_rows_and_lets_the_next_show_ask_at_once_while_a_lost_one_waits()
    {
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":" + Results("a") + "}");
        kit.Host.Tick(121.0);
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        // The server did answer, but with an error in "e". That opens the gate, so the show right
        // after it sends the third request without any wait.
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"e\":1}");
        Assert.Equal(["a"], Rows().Select(r => r.Item!.UserId));
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        Assert.Equal(3, kit.SentOf("getLeaderboard").Count);

        // With r set to 1 no usable answer came. The loading sign goes away, yet the gate stays
        // shut and the count remains 3, which keeps a dead connection from being asked on every
        // show.
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{}", r: 1); // time-out: the gate stays
        Assert.False(panel.uiLoadingController!.ActiveSelf);
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        Assert.Equal(3, kit.SentOf("getLeaderboard").Count);
    }

    /// <summary>
    /// Each entry holds the top list, the rest of the reply and the place shown, where an empty
    /// string stands for a medal. "Rank" counts from 0: 42 reads "43", and 2 is the third place and
    /// so a medal. A missing rank and 1000 both read "Not available". In the first entry the player
    /// is seventh in the list, so "7" is shown and not 51.
    /// </summary>
    public static TheoryData<string, string, string> OwnRows => new()
    {
        // the place in the top list wins over "Rank"
        { Results("a", "b", "c", "d", "e", "f", FacadeKit.Me, "h"), ",\"MyResult\":{\"UserId\":\"me\",\"Score\":1},\"Rank\":50", "7" },
        { Results("a"), ",\"MyResult\":{\"UserId\":\"me\",\"Score\":1},\"Rank\":42", "43" },
        { Results("a"), ",\"MyResult\":{\"UserId\":\"me\",\"Score\":1},\"Rank\":1000", "Not available" },
        { Results("a"), ",\"MyResult\":{\"UserId\":\"me\",\"Score\":1}", "Not available" },
        { Results("a"), ",\"MyResult\":{\"UserId\":\"me\",\"Score\":1},\"Rank\":2", "" },
    };

    [Theory]
    [MemberData(nameof(OwnRows))]
    public void The_own_row_takes_its_place_from_the_list_else_from_the_reply(string results, string mine, string shownPlace)
    {
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        // The second part brings its own leading comma, so it can be joined directly behind the
        // array.
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":" + results + mine + "}");
        var own = panel.mineItem!;
        Assert.True(own.Node.ActiveSelf);
        // Number and medal exclude each other: the text is hidden exactly when a medal is
        // expected.
        Assert.Equal(shownPlace.Length > 0, own.rankTxt!.Node.ActiveSelf);
        if (shownPlace.Length > 0) Assert.Equal(shownPlace, own.rankTxt.Content);
        else Assert.True(own.rankImg!.Node.ActiveSelf); // a medal place
    }

    [Fact]
    public void Without_MyResult_the_own_row_shows_the_players_own_balance_of_that_board()
    {
        panel.ShowLeaderboard(UserCurrencyType.DailyMMR);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":[]}");
        // Rank -1 marks a player without a known place, and 1010 is the DailyMMR set in the
        // constructor, not a value from the reply.
        Assert.Equal((FacadeKit.Me, -1, 1010L), (panel.mineItem!.Item!.UserId, panel.mineItem.Item.Rank, panel.mineItem.Item.Score));
        Assert.Equal("1,010", panel.mineItem.scoreTxt!.Content);
    }

    [Fact]
    public void The_first_three_places_show_medals_and_the_fourth_a_number()
    {
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":" + Results("a", "b", "c", "d") + "}");
        var rows = Rows();
        // Places count from 0 inside, so row 1 takes the second medal sprite and row 3 is the
        // first to show a number, 3 + 1 = "4".
        Assert.Equal([true, true, true, false], rows.Select(r => r.rankImg!.Node.ActiveSelf));
        Assert.Same(kit.Config.PosSprs[1], rows[1].rankImg!.Sprite);
        Assert.Equal("4", rows[3].rankTxt!.Content);
        Assert.True(rows[3].rankTxt!.Node.ActiveSelf);
    }

    [Fact]
    public void Scores_read_as_the_board_counts_them_and_the_daily_icon_is_the_red_rating()
    {
        // Both items have the same score and place, so any difference in the text comes from the
        // board type alone: digits in full for a rating, the shortened currency form for coins.
        var daily = new LeaderboardItem { UserCurrencyType = UserCurrencyType.DailyMMR, Score = 1234567, Rank = 5 };
        var coins = new LeaderboardItem { UserCurrencyType = UserCurrencyType.Coin, Score = 1234567, Rank = 5 };
        Assert.Equal("1,234,567", UIMainScreenLeaderboardItemController.ScoreText(daily));
        Assert.Equal(Utility.CurrencyToString(1234567), UIMainScreenLeaderboardItemController.ScoreText(coins));
        Assert.NotEqual("1,234,567", UIMainScreenLeaderboardItemController.ScoreText(coins));

        // Setting Item fills the row at once, with no request. The daily board has no icon of its
        // own here: it uses the MMR sprite with a tint.
        panel.mineItem!.Item = daily;
        Assert.Same(kit.Config.CurrencySprs[(int)UserCurrencyType.MMR], panel.mineItem.scoreImg!.Sprite);
        Assert.Equal(UIMainScreenLeaderboardItemController.DailyTint, panel.mineItem.scoreImg.Color);
    }

    [Fact]
    public void After_another_player_signs_in_the_boards_are_asked_again_and_the_old_own_row_is_gone()
    {
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":[],\"MyResult\":{\"UserId\":\"me\",\"Score\":77},\"Rank\":9}");
        Assert.Equal(FacadeKit.Me, panel.mineItem!.Item!.UserId);

        // Nothing tells the panel about the new player; it has to notice the changed id on the
        // next show.
        kit.User.UserId = "someone-else";
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        Assert.Equal(2, kit.SentOf("getLeaderboard").Count); // within 120 s, yet asked again
        // The old own row must vanish before the reply arrives, or the new player would see the
        // score of the one before.
        Assert.Null(panel.mineItem.Item);
        Assert.False(panel.mineItem.Node.ActiveSelf);
        // The changed id opens the gate once. The request just sent has closed it again for the
        // new player.
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        Assert.Equal(2, kit.SentOf("getLeaderboard").Count); // and then held again as usual
    }

    [Fact]
    public void A_late_reply_of_another_board_does_not_change_the_own_row_on_show()
    {
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        // Keeps the coin request unanswered while the panel moves on to MMR, so that its reply
        // comes in last.
        var coins = kit.LastOf("getLeaderboard");
        panel.ShowLeaderboard(UserCurrencyType.MMR);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":[],\"MyResult\":{\"UserId\":\"me\",\"Score\":1500},\"Rank\":3}");
        LobbyKit.Reply(coins, "{\"Results\":[],\"MyResult\":{\"UserId\":\"me\",\"Score\":77},\"Rank\":9}");
        Assert.Equal((UserCurrencyType.MMR, 1500L), (panel.mineItem!.Item!.UserCurrencyType, panel.mineItem.Item.Score));

        // The late reply was stored under its own board. Showing coins again brings up 77 with no
        // further request answered.
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        Assert.Equal(77L, panel.mineItem.Item!.Score); // kept for its own board
    }

    [Fact]
    public void The_daily_board_is_the_shared_daily_list_refilled_in_place()
    {
        var shared = UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst;
        // The dictionary entry and the static list are one object. A reply has to clear and refill
        // it; putting a new list in its place would leave other holders of the static list with
        // old rows.
        Assert.Same(panel.leaderboardItemDic[(int)UserCurrencyType.DailyMMR], shared);
        panel.ShowLeaderboard(UserCurrencyType.DailyMMR);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":" + Results("x", "y") + "}");
        Assert.Same(shared, UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst);
        Assert.Equal(["x", "y"], shared.Select(r => r.UserId));
    }

    [Fact]
    public void A_row_fills_in_from_the_summary_cache_and_opens_the_players_profile()
    {
        panel.ShowLeaderboard(UserCurrencyType.Coin);
        LobbyKit.Reply(kit.LastOf("getLeaderboard"), "{\"Results\":" + Results("p1") + "}");
        // Binding the row sends the getUserUnit request, so the rows must be read before the
        // request is looked up.
        var row = Rows()[0];
        var summary = kit.LastOf("getUserUnit");
        // The name and level come from this summary and not from the leaderboard reply; 350 Exp
        // reads as level 3.
        LobbyKit.Reply(summary, "{\"DisplayName\":\"Lan\",\"UserAvatar\":{\"AvatarType\":0,\"Value\":\"2\"},\"UserCurrency\":{\"Exp\":350}}");
        Assert.Equal("Lan", row.displayNameTxt!.Content);
        Assert.Equal("3", row.levelTxt!.Content);

        kit.Host.Click(row.Node);
        // The profile popup is shown once, with the player's id as its only argument.
        Assert.Equal([["p1"]], kit.Shown(UIPopupConstanceId.UIPlayerInfoPopup));
    }
}
