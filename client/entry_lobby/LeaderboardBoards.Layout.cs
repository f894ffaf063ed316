using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class LeaderboardBoards
{
    /// <summary>
    /// The board tabs across the top of <paramref name="parent"/> at <paramref name="top"/>, the panel under them to
    /// <paramref name="bottom"/>; with <paramref name="withOldList"/> room is left for a button for yesterday's ranking sits beside the tabs.
    /// </summary>
    public static LeaderboardBoards Build(Node parent, float top, float bottom, bool withOldList, LobbyEdition edition)
    {
        var tabsWidth = withOldList ? 760f : 1000f;
        var tabsNode = UIKit.Place("BoardTabs", parent, 0, 1, tabsWidth, 104, 40, -top);
        tabsNode.Pivot = new Vector2(0, 1);
        var tabs = UIKit.Tabs(tabsNode, [LocalizationConstanceId.top_coin_title, LocalizationConstanceId.top_trophies_title, LocalizationConstanceId.top_daily_trophies_title],
            TypeScale.Label);
        tabs.SetColours(UIKit.Accent, Color.White.WithAlpha(0), Color.White, grayColor, UIKit.NightSoft);
        // one line each, shrunk to fit, so a long caption is never cut to its first word
        for (var i = 0; i < 3; i++) tabs.LabelOf(i).Wrap = false;
        var panelNode = UIKit.Inset("Leaderboard", parent, 40, top + 120, 40, bottom);
        UIBuild.Image(panelNode, Color.Black.WithAlpha(0.12f), UIBuild.Picture("panel.png", 24), raycast: false);
        var panel = UIMainScreenLeaderboardController.Build(UIKit.Inset("Rows", panelNode, 14, 14, 14, 14), edition.LeaderboardRankPlate);

        var boards = tabsNode.AddBehaviour<LeaderboardBoards>(b =>
        {
            b.leaderboardBtns = [tabs.ButtonOf(0), tabs.ButtonOf(1), tabs.ButtonOf(2)];
            b.leaderboardTxts = [tabs.LabelOf(0), tabs.LabelOf(1), tabs.LabelOf(2)];
            b.uiMainScreenLeaderboardController = panel;
        });
        foreach (var button in boards.leaderboardBtns) button!.DisabledColor = Color.White;
        // the tab bar's own presses go through the board operations, which keep the chosen one unpressable
        for (var i = 0; i < 3; i++) tabs.ButtonOf(i).ClearClickListeners();
        tabs.ButtonOf(0).OnClick += boards.PressTopCoin;
        tabs.ButtonOf(1).OnClick += boards.PressTopMMR;
        tabs.ButtonOf(2).OnClick += boards.PressTopDailyMMR;
        boards.tabBar = tabs;
        return boards;
    }
}
