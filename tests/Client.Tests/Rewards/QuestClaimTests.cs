/*
 * Follows the claim of a quest or achievement reward from the press on its row to the effect of
 * the server's reply. The constructor installs small tables and known balances, Open shows the
 * main screen and then the achievement popup, and each test answers the claim with a success, a
 * refusal or a timeout. A success stores the list of claimed rewards at once, while the balances
 * follow later, by flying icons or through a chest. A refusal or timeout must leave the claimed
 * list alone and show a banner.
 */
using Common;
using Config;
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

[Collection("Global")]
public sealed class QuestClaimTests : IDisposable
{
    private readonly RewardKit kit = new();

    public QuestClaimTests()
    {
        kit.Config.DailyQuestConfig = QuestTables.Quests((0, 1), (2, 3));
        kit.Config.AchievementConfig = QuestTables.Achievements((1, [5, 25]));
        (kit.Currency.Coin, kit.Currency.Gem, kit.Currency.Exp) = (1000, 10, 50);
    }

    public void Dispose() => kit.Dispose();

    private UIAchievementPopup Open()
    {
        // The main screen comes first because the claimed coins fly to it.
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        var popup = kit.Show<UIAchievementPopup>(UIPopupConstanceId.UIAchievementPopup);
        kit.Run(0.2);
        return popup;
    }

    /// <summary>
    /// Finds a row by the id of its bound item. First throws when there is none, so a missing row
    /// fails the test here.
    /// </summary>
    private static UIDailyQuestItemController QuestRow(UIAchievementPopup popup, int id) =>
        popup.Node.GetBehavioursInChildren<UIDailyQuestItemController>(false).First(r => r.Item?.Id == id);

    [Fact]
    public void A_claimed_quest_flies_its_balances_replaces_the_done_list_recounts_and_rebuilds_the_tab()
    {
        var popup = Open();
        // Quest 0 can be claimed by a fresh player with no counter set, so the test needs no
        // preparation.
        kit.Host.Click(QuestRow(popup, 0).receiveBtn!.Node);
        Assert.Contains(SoundConstanceId.MagicClick, kit.Played);
        Assert.Equal(0, kit.LastOf(OperationCode.ReceiveDailyQuest).scriptData!.GetInt("Id"));

        kit.Reply(OperationCode.ReceiveDailyQuest, "{\"e\":0,\"UserCurrency\":{\"Coin\":1500,\"Exp\":70},\"UserDailyQuest\":{\"Dones\":[{\"Id\":0}]}}");
        Assert.Equal(1000, kit.Currency.Coin); // stored as the icons land
        // The claimed list and the badge change with the reply, before the icons have landed.
        Assert.Equal([0], kit.User.UserDailyQuest.Dones.Select(d => d.Id));
        Assert.Equal(0, NotificationManager.DailyQuestCount);
        kit.Run(0.6);
        // The reply named no gems, so the 10 held before must survive.
        Assert.Equal((1500, 70, 10), (kit.Currency.Coin, kit.Currency.Exp, kit.Currency.Gem));
        // Quest 0 stood first while claimable; once claimed it moves behind the running quest 2,
        // which shows that the rows were rebuilt.
        Assert.Equal([2, 0], popup.uiDailyQuestController!.RowsOnShow.Select(r => r.Id));
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.has_receive_title), QuestRow(popup, 0).receiveBtnTxt!.Content);
        Assert.Contains(("PressUIDailyQuestItemController_0", ""), kit.Events(UIAchievementPopup.AnalyticsName));
    }

    [Fact]
    public void A_reward_with_a_chest_opens_that_chest_and_flies_nothing_itself()
    {
        var popup = Open();
        popup.PressUIAchievement();
        kit.Run(0.2);
        // Five matches the amount of the first tier, whose id is 0; that is the tier the reply
        // then reports as claimed.
        kit.User.UserAchievement._1 = 5;
        popup.PressUIAchievementItemController(popup.Node.GetBehavioursInChildren<UIAchievementItemController>(false).First());
        kit.Reply(OperationCode.ReceiveAchievement, "{\"e\":0,\"Gifts\":[{\"Type\":1,\"Value\":300}],\"GiftId\":1," +
            "\"UserCurrency\":{\"Coin\":1300,\"Gem\":10,\"Exp\":50},\"UserAchievement\":{\"Dones\":[{\"Id\":1,\"ChildId\":0}]}}");
        var chest = kit.Top<UIChestPopup>();
        Assert.NotNull(chest);
        kit.Run(1.2);
        Assert.True(chest!.IsRevealed);
        Assert.Equal(1000, kit.Currency.Coin); // the chest's own receive credits it
        Assert.Equal([(1, 0)], kit.User.UserAchievement.Dones.Select(d => (d.Id, d.ChildId)));
        // Finishing the claim must not throw the player back to the quest tab.
        Assert.False(popup.IsQuestTab);
    }

    /// <summary>
    /// The two kinds of claim read codes separately: 4 has its own text for a quest but gives the
    /// general error for an achievement. Code 9 shows the fallback for an unlisted number.
    /// </summary>
    public static TheoryData<bool, int, string> Refusals => new()
    {
        { true, 1, LocalizationConstanceId.user_not_done_yet_faield_title },
        { true, 2, LocalizationConstanceId.id_invalid_title },
        { true, 3, LocalizationConstanceId.user_had_received_failed_title },
        { true, 4, LocalizationConstanceId.cant_receive_now_title },
        { true, 9, LocalizationConstanceId.error_title },
        { false, 1, LocalizationConstanceId.user_not_done_yet_faield_title },
        { false, 4, LocalizationConstanceId.error_title },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_claim_shows_its_text_and_changes_nothing(bool quest, int e, string key)
    {
        var popup = Open();
        if (quest)
        {
            // a row that cannot be claimed is sent all the same: the server decides
            popup.PressUIDailyQuestItemController(QuestRow(popup, 2));
            // The refusal carries a claimed list on purpose: the client has to ignore it, as the
            // check for an empty list below proves.
            kit.Reply(OperationCode.ReceiveDailyQuest, "{\"e\":" + e + ",\"UserDailyQuest\":{\"Dones\":[{\"Id\":2}]}}");
        }
        else
        {
            popup.PressUIAchievement();
            kit.Run(0.2);
            popup.PressUIAchievementItemController(popup.Node.GetBehavioursInChildren<UIAchievementItemController>(false).First());
            kit.Reply(OperationCode.ReceiveAchievement, "{\"e\":" + e + "}");
        }
        Assert.Equal(RewardKit.Text(key), kit.Banner);
        Assert.Empty(kit.User.UserDailyQuest.Dones);
        var screen = UIAchievementPopup.AnalyticsName;
        var name = quest ? UILoadingView.CodeName<ReceiveDailyQuestErrorCode>(e) : UILoadingView.CodeName<ReceiveAchievementErrorCode>(e);
        Assert.Contains(name, kit.Events(screen).Select(x => x.Error));
    }

    [Fact]
    public void A_claim_that_times_out_shows_the_error_and_records_the_envelope_code()
    {
        var popup = Open();
        popup.PressUIDailyQuestItemController(QuestRow(popup, 0));
        kit.TimeOut(OperationCode.ReceiveDailyQuest);
        Assert.Equal(RewardKit.Text(LocalizationConstanceId.error_title), kit.Banner);
        // No answer with a claim code ever arrived, so the error recorded is the name of the
        // transport's code.
        Assert.Contains(("PressUIDailyQuestItemController_0", "OperationTimeout"), kit.Events(UIAchievementPopup.AnalyticsName));
        Assert.Empty(kit.User.UserDailyQuest.Dones);
    }
}
