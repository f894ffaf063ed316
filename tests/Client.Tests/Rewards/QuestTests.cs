/*
 * Covers the quest and achievement lists at two levels. QuestTables builds small configuration
 * tables and claimed lists as test data. QuestListTests feeds them to QuestLists, which decides
 * each row's state and the order, without any user interface. QuestPopupTests and
 * SecondEditionQuestPopupTests then open the real popup through a RewardKit and check how those
 * states are drawn and how tabs, badges and the back key behave in each edition. A popup test sets
 * its tables and the player's progress before calling Open.
 */
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

/// <summary>Small quest and achievement tables in the shape the configuration serves.</summary>
public static class QuestTables
{
    /// <summary>
    /// Goes through JSON so that the rows are parsed as the configuration's own are. Ids above 5
    /// borrow the texts of 5, so quest 6 is named by "DailyQuest5". Each quest carries the same two
    /// gifts, which the gift cell count in the popup test relies on.
    /// </summary>
    public static Config<DailyQuestItem> Quests(params (int Id, int Amount)[] rows) => new("DailyQuestConfig",
        "{\"Version\":1,\"Items\":[" + string.Join(",", rows.Select(r =>
            $"{{\"Id\":{r.Id},\"NameKey\":\"DailyQuest{Math.Min(r.Id, 5)}\",\"DescribeKey\":\"DailyQuest{Math.Min(r.Id, 5)}Des\",\"Amount\":{r.Amount}," +
            "\"Gifts\":[{\"Type\":1,\"Value\":500},{\"Type\":3,\"Value\":20}]}")) + "]}");

    /// <summary>Achievements with tiers of the given amounts (tier ids 0, 1, ...).</summary>
    public static Config<AchievementItem> Achievements(params (int Id, int[] Tiers)[] rows) => new("AchievementConfig",
        "{\"Version\":1,\"Items\":[" + string.Join(",", rows.Select(r =>
            $"{{\"Id\":{r.Id},\"NameKey\":\"Achievement{Math.Min(r.Id, 4)}\",\"DescribeKey\":\"Achievement{Math.Min(r.Id, 4)}Des\",\"Items\":[" +
            string.Join(",", r.Tiers.Select((amount, tier) => $"{{\"Id\":{tier},\"Amount\":{amount},\"Gifts\":[{{\"Type\":2,\"Value\":5}}]}}")) + "]}")) + "]}");

    public static UserDailyQuest.UserDailyQuestDone[] Done(params int[] ids) => ids.Select(id => new UserDailyQuest.UserDailyQuestDone { Id = id }).ToArray();

    /// <summary>
    /// Each pair is one claimed tier: (0, 1) says that tier 1 of achievement 0 has been taken.
    /// </summary>
    public static UserAchievement.UserAchievementDone[] Done(params (int Id, int ChildId)[] tiers) =>
        tiers.Select(t => new UserAchievement.UserAchievementDone { Id = t.Id, ChildId = t.ChildId }).ToArray();
}

public sealed class QuestListTests
{
    [Fact]
    public void Quests_list_claimable_then_running_then_done_each_in_table_order()
    {
        var rows = QuestTables.Quests((0, 1), (1, 3), (2, 2), (3, 2), (5, 5)).Items;
        // Quest 1 stands at 3 of 3 and is claimable, as is quest 0 without a counter; quest 2
        // stands at 1 of 2 and runs; quest 3 is already claimed and goes last.
        var quest = new UserDailyQuest { _1 = 3, _2 = 1, Dones = QuestTables.Done(3) };
        // quest 5 runs: one quest is done, not five
        Assert.Equal([0, 1, 2, 5, 3], QuestLists.Arrange(rows, quest, firstEdition: true).Select(r => r.Id));
    }

    [Theory]
    [InlineData(4, true, RewardRowState.Running)]
    [InlineData(5, true, RewardRowState.Claimable)]
    [InlineData(5, false, RewardRowState.Hidden)]
    public void The_all_done_quest_needs_exactly_five_claimed_and_belongs_to_the_first_edition(int done, bool firstEdition, RewardRowState state)
    {
        var row = QuestTables.Quests((5, 5)).Items[0];
        // The claimed ids run from 0 to done - 1, so quest 5 itself is not among them and its
        // state rests on how many others are.
        var quest = new UserDailyQuest { Dones = QuestTables.Done(Enumerable.Range(0, done).ToArray()) };
        Assert.Equal(state, QuestLists.StateOf(row, quest, firstEdition));
    }

    [Fact]
    public void A_quest_no_counter_measures_is_listed_only_once_done()
    {
        var rows = QuestTables.Quests((0, 1), (6, 1)).Items;
        Assert.Equal([0], QuestLists.Arrange(rows, new UserDailyQuest(), true).Select(r => r.Id));
        // The edition changes along with the claimed list here, which shows that a claimed quest 6
        // is listed in the other edition too.
        Assert.Equal([0, 6], QuestLists.Arrange(rows, new UserDailyQuest { Dones = QuestTables.Done(6) }, false).Select(r => r.Id));
    }

    [Fact]
    public void Achievements_go_by_their_first_tier_not_taken_and_the_experience_one_by_experience()
    {
        var rows = QuestTables.Achievements((0, [10, 50, 200]), (1, [5]), (4, [1000, 4500]), (7, [1])).Items;
        // Achievement 0 has tier 0 taken, so its 60 is measured against tier 1, which asks 50.
        // Achievement 1 has its only tier taken, so it has no current tier and counts as done.
        var achievement = new UserAchievement { _0 = 60, _1 = 9, Dones = QuestTables.Done((0, 0), (1, 0)) };
        Assert.Equal(1, QuestLists.CurrentTier(rows[0], achievement)!.Id);
        Assert.Null(QuestLists.CurrentTier(rows[1], achievement));
        // 0 claimable (60 of 50), 4 running (999 of 1000), 1 done, 7 not measured
        Assert.Equal([0, 4, 1], QuestLists.Arrange(rows, achievement, exp: 999).Select(r => r.Id));
        // Reaching the amount exactly is enough: 1000 is claimable where 999 was still running.
        Assert.Equal(RewardRowState.Claimable, QuestLists.StateOf(rows[2], achievement, exp: 1000));
    }
}

[Collection("Global")]
public sealed class QuestPopupTests : IDisposable
{
    private readonly RewardKit kit = new();

    public void Dispose() => kit.Dispose();

    private UIAchievementPopup Open()
    {
        var popup = kit.Show<UIAchievementPopup>(UIPopupConstanceId.UIAchievementPopup);
        kit.Run(0.2);
        return popup;
    }

    /// <summary>
    /// Finds a row of the wanted kind by its item's id, and throws if the popup shows none.
    /// </summary>
    private static T Row<T, TItem>(UIAchievementPopup popup, int id) where T : RewardRowBase<TItem> where TItem : ConfigItem =>
        popup.Node.GetBehavioursInChildren<T>(false).First(r => r.Item?.Id == id);

    private UIDailyQuestItemController Quest(UIAchievementPopup popup, int id) => Row<UIDailyQuestItemController, DailyQuestItem>(popup, id);

    private UIAchievementItemController Achievement(UIAchievementPopup popup, int id) => Row<UIAchievementItemController, AchievementItem>(popup, id);

    [Fact]
    public void Quest_rows_show_progress_claimability_and_the_claimed_state()
    {
        kit.Config.DailyQuestConfig = QuestTables.Quests((0, 1), (2, 3), (4, 2), (5, 5));
        var quest = kit.User.UserDailyQuest;
        (quest._2, quest._4) = (1, 2);
        // Four quests are claimed, three of them not in the table. They still count towards quest
        // 5, which stays one short of its five.
        quest.Dones = QuestTables.Done(0, 1, 3, 6);
        var popup = Open();

        // Quest 4 is claimable, 2 and 5 are running and 0 is claimed; inside a group the table's
        // order holds.
        Assert.Equal([4, 2, 5, 0], popup.uiDailyQuestController!.RowsOnShow.Select(r => r.Id));
        var running = Quest(popup, 2);
        Assert.Equal("Win 3 games", running.describeKeyTxt!.Content);
        Assert.Equal(("1 / 3", false), (running.progressTxt!.Content, running.receiveBtn!.Interactable));
        Assert.Equal(1f / 3, running.progressImg!.FillAmount, 3);
        Assert.Equal(RewardRowBase<DailyQuestItem>.receiveInactiveColor, running.receiveBtnTxt!.Color);
        Assert.Equal(2, running.GiftCells.Count(c => c.Node.ActiveSelf));

        var claimable = Quest(popup, 4);
        Assert.True(claimable.receiveBtn!.Interactable);
        // A claimable row shows a text in place of "2 / 2", with the bar full.
        Assert.Equal((RewardKit.Text(LocalizationConstanceId.resolve_btn), 1f), (claimable.progressTxt!.Content, claimable.progressImg!.FillAmount));
        Assert.Equal(RewardRowBase<DailyQuestItem>.receiveActiveColor, claimable.receiveBtnTxt!.Color);

        var allDone = Quest(popup, 5); // four claimed, not five
        // The all-done quest shows no partial progress: four claimed quests still read as 0 of 5
        // with an empty bar.
        Assert.Equal(("0 / 5", 0f, false), (allDone.progressTxt!.Content, allDone.progressImg!.FillAmount, allDone.receiveBtn!.Interactable));

        var claimed = Quest(popup, 0);
        Assert.Equal((RewardKit.Text(LocalizationConstanceId.has_receive_title), false), (claimed.receiveBtnTxt!.Content, claimed.receiveBtn!.Interactable));
        Assert.Equal(1f, claimed.progressImg!.FillAmount);
    }

    [Fact]
    public void Achievement_rows_show_stars_for_the_tiers_taken_and_the_experience_one_as_levels()
    {
        kit.Config.AchievementConfig = QuestTables.Achievements((0, [10, 50, 200, 1000]), (1, [5]), (4, [1000, 4500]));
        var achievement = kit.User.UserAchievement;
        achievement._0 = 57;
        // Achievement 0 has two of its four tiers taken and is now measured against tier 2, giving
        // "57 / 200". Achievement 1 has its only tier taken and is finished.
        achievement.Dones = QuestTables.Done((0, 0), (0, 1), (1, 0));
        kit.Currency.Exp = 400;
        var popup = Open();
        popup.PressUIAchievement();
        kit.Run(0.2);

        var veteran = Achievement(popup, 0); // tier 2 under way: two stars lit
        Assert.Equal([veteran.starSprs[0], veteran.starSprs[0], veteran.starSprs[1], veteran.starSprs[1]], veteran.starImgs.Select(s => s!.Sprite));
        Assert.Equal(("57 / 200", "Play 200 games"), (veteran.progressTxt!.Content, veteran.describeKeyTxt!.Content));

        var finished = Achievement(popup, 1);
        // A finished achievement hides its button, unlike a claimed quest, which keeps a disabled
        // one.
        Assert.False(finished.receiveBtn!.Node.ActiveSelf);
        Assert.All(finished.starImgs, s => Assert.Same(finished.starSprs[1], s!.Sprite));
        Assert.Equal((RewardKit.Text(LocalizationConstanceId.resolve_btn), 1f), (finished.progressTxt!.Content, finished.progressImg!.FillAmount));
        Assert.Equal([0, 4, 1], popup.uiAchievementController!.RowsOnShow.Select(r => r.Id));

        var experienced = Achievement(popup, 4);
        // The levels are worked out from the configuration, so the expected texts follow its level
        // table. The description names the level that 1000 experience reaches, while the progress
        // compares the current level with the next one: at level 4 it would read "4 / 5" with the
        // bar at 0.8.
        kit.Config.GetLevel(1000, out int goal, out _, out _);
        kit.Config.GetLevel(400, out int level, out _, out _);
        Assert.Equal("Reach level " + goal, experienced.describeKeyTxt!.Content);
        Assert.Equal(level + " / " + (level + 1), experienced.progressTxt!.Content);
        Assert.Equal((float)level / (level + 1), experienced.progressImg!.FillAmount, 3);
        Assert.False(experienced.starTransf!.ActiveSelf);
    }

    [Fact]
    public void The_popup_reopens_the_tab_shown_last_and_shows_the_badges()
    {
        NotificationManager.DailyQuestCount = 2;
        NotificationManager.AchievementCount = 0;
        var popup = Open();
        Assert.True(popup.IsQuestTab);
        Assert.True(popup.dailyQuestUINotificationController!.Node.ActiveSelf);
        Assert.False(popup.achievementUINotificationController!.Node.ActiveSelf);
        kit.Host.Click(popup.achievementBtn!.Node);
        // The popup is closed with the achievement tab in front, and the second opening has to
        // remember that.
        UIManager.HidePopup(popup);
        kit.Run(0.3);

        popup = Open();
        Assert.False(popup.IsQuestTab);
        Assert.True(popup.uiAchievementController!.IsShown);
        Assert.False(popup.uiDailyQuestController!.IsShown);
        // The popup is already open here, so the badge must follow the count as it changes and not
        // only when the popup is shown.
        NotificationManager.AchievementCount = 1;
        Assert.True(popup.achievementUINotificationController!.Node.ActiveSelf);
    }

    [Fact]
    public void The_first_editions_page_asks_to_sign_out_on_the_main_screen_and_closes_anywhere_else()
    {
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        var popup = Open();
        // With the main screen up, the popup acts as one of its pages: it has no close button, and
        // the back key asks a question instead of closing it.
        Assert.True(popup.IsHostedByMainScreen);
        Assert.False(popup.closeBtn!.Node.ActiveSelf);
        Assert.Contains(SoundConstanceId.Tap02, kit.Played);
        kit.Host.PressEscape();
        Assert.IsType<UIYesNoMessageBoxPopup>(kit.Top<UIYesNoMessageBoxPopup>());
        // Both popups and views must go, because a main screen left standing would make the next
        // opening a hosted page again.
        UIManager.HideAllPopup();
        UIManager.HideAllView();
        kit.Run(0.5);

        popup = Open();
        Assert.True(popup.closeBtn!.Node.ActiveSelf);
        kit.Host.PressEscape();
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIAchievementPopup));
    }
}

[Collection("Global")]
public sealed class SecondEditionQuestPopupTests : IDisposable
{
    /// <summary>
    /// The kit is started in the second edition, and the popup picks its profile from that.
    /// </summary>
    private readonly RewardKit kit = new(ChineseChessSkinType.DIZuvo);

    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_second_editions_popup_has_its_own_close_closes_on_the_back_key_and_never_lists_the_all_done_quest()
    {
        kit.Config.DailyQuestConfig = QuestTables.Quests((0, 1), (5, 5));
        // Five quests are claimed, enough to make quest 5 claimable in the first edition, so its
        // absence below is due to the edition alone.
        kit.User.UserDailyQuest.Dones = QuestTables.Done(1, 2, 3, 4, 6);
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        kit.Run(0.3);
        // Counted before the opening, since showing the main screen may already have played this
        // sound. Here the popup must add none, whereas the first edition's page plays it.
        int taps = kit.Played.Count(p => p == SoundConstanceId.Tap02);
        var popup = kit.Show<UIAchievementPopup>(UIPopupConstanceId.UIAchievementPopup);
        kit.Run(0.2);
        Assert.Same(AchievementEditionProfile.Second, popup.profile);
        Assert.Equal([0], popup.uiDailyQuestController!.RowsOnShow.Select(r => r.Id));
        Assert.Equal(taps, kit.Played.Count(p => p == SoundConstanceId.Tap02));
        Assert.Equal(AchievementEditionProfile.Second.SelectedName, popup.dailyQuestBtnTxt!.Color);
        // The main screen is up, as in the first edition's test, but here the back key closes the
        // popup without a question.
        kit.Host.PressEscape();
        kit.Run(0.5);
        Assert.False(kit.IsShown(UIPopupConstanceId.UIAchievementPopup));
    }
}
