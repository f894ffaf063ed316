/*
 * Builds the node trees of the staff list popups and of the rows inside them. A row builder gets a
 * cell from StaffLayout.Row, hands its numbered lines to the text fields of the row controller and
 * hooks its buttons to the controller's press methods. The BuildTemplate of a popup makes the
 * frame with StaffLayout.ListPopup, puts fields or buttons in the band where the popup has them,
 * and gives the frame and a row builder to StaffLayout.Finish. Lines and buttons are matched by
 * index alone, so the count, the order and the assignments of a row have to change together.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

// Templates of the staff lists and their rows.
public static class StaffListTemplates
{
    /// <summary>
    /// Name and picture of the button that opens the player of a row. Rows pass it as their first
    /// button, so it is Buttons[0] there, and a further button must come after it.
    /// </summary>
    private static readonly (string, string) Info = ("InfoButton", "person");

    /// <summary>
    /// Takes six texts from six lines, in the order they stand in the cell. Swapping two entries of
    /// the tuple compiles without complaint, since the fields are alike, and shows a value in the
    /// wrong place.
    /// </summary>
    public static UIAdminToolGetBanItemController BanRow(Node content)
    {
        // The number is how many text lines the cell gets, and the highest index used below is one
        // less: 6 here, Lines[5] last. The flag after it goes with StaffLayout.Player: rows that
        // call Player pass true, rows without a player pass false.
        var parts = StaffLayout.Row<UIAdminToolGetBanItemController>(content, "Cell", 6, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        (row.adminUserIdTxt, row.banTypeTxt, row.isBanTxt, row.logTxt, row.minuteTxt, row.tsTxt) =
            (parts.Lines[0], parts.Lines[1], parts.Lines[2], parts.Lines[3], parts.Lines[4], parts.Lines[5]);
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    /// <summary>
    /// One line is all this row has besides the player, so what it tells about the room has to fit
    /// into statusTxt.
    /// </summary>
    public static UIAdminToolGetCCUItemController OnlineRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetCCUItemController>(content, "Cell", 1, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        row.statusTxt = parts.Lines[0];
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    /// <summary>
    /// Shares the shape of the online row, but its one line holds the time the player was last
    /// seen.
    /// </summary>
    public static UIAdminToolGetDailyActiveUserItemController DailyActiveRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetDailyActiveUserItemController>(content, "Cell", 1, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        row.tsTxt = parts.Lines[0];
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    /// <summary>
    /// The message comes first, then the feedback type and the time.
    /// </summary>
    public static UIAdminToolGetFeedbackItemController FeedbackRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetFeedbackItemController>(content, "Cell", 3, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        (row.contentTxt, row.feedbackTxt, row.tsTxt) = (parts.Lines[0], parts.Lines[1], parts.Lines[2]);
        // The player's own words are set in ink; the type and the time keep the colour Row gave
        // them.
        row.contentTxt.Color = UIKit.Ink;
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    /// <summary>A gift code: its code, a strip of gift cells under it, then its limits and times, with the creator's name and picture.</summary>
    public static UIAdminToolGetGiftCodeItemController GiftCodeRow(Node content)
    {
        // The strip is the extra height the row gets for its gifts, and scale is how far the
        // full-size gift cells are shrunk to fit in it.
        const float strip = 124, scale = 0.56f;
        // No button is passed here, so this row must not index parts.Buttons.
        var parts = StaffLayout.Row<UIAdminToolGetGiftCodeItemController>(content, "Cell", 5, true, out var row);
        // The player shown is the creator of the code, with name and picture but no level.
        row.player = StaffLayout.Player(parts, withLevel: false);
        // Hides the node around the level text as well, since leaving out the level text alone
        // would keep its disc on the picture. An avatar or level text that is missing is passed
        // over.
        parts.Avatar?.levelTxt?.Node.Parent?.SetActive(false);
        (row.giftCodeTxt, row.tsExpireTxt, row.limitTxt, row.tsTxt, row.usedCountTxt) =
            (parts.Lines[0], parts.Lines[1], parts.Lines[2], parts.Lines[3], parts.Lines[4]);
        row.giftCodeTxt.Color = UIKit.Ink;
        row.giftCodeTxt.Bold = true;

        // the lines after the code move down to make room for the strip
        var root = parts.Root;
        // The row grows by exactly the distance the lines below are moved, so the last line keeps
        // its gap to the bottom edge.
        root.SizeDelta = new Vector2(root.SizeDelta.X, root.SizeDelta.Y + strip);
        for (var i = 1; i < parts.Lines.Length; i++)
        {
            var line = parts.Lines[i].Node;
            // Both offsets go down by the same amount, so the line moves and keeps its height.
            // With a strip of 124, a line from -150 to -100 ends up from -274 to -224, still 50
            // tall.
            line.OffsetMin -= new Vector2(0, strip);
            line.OffsetMax -= new Vector2(0, strip);
        }

        var left = parts.Lines[0].Node.OffsetMin.X;
        // Turns the offset, which is negative downwards, into a distance from the top and adds 50
        // for the code line. An offset of -20 gives 70, and the strip is then placed at -70.
        var top = -parts.Lines[0].Node.OffsetMax.Y + 50;
        // The strip starts under the code and stops 24 short of the right edge of the row.
        var area = UIKit.Place("Gifts", root, 0, 1, StaffLayout.RowWidth - left - 24, strip, left, -top);
        // Clips the gift cells at the edges of the strip, so a long list of gifts does not run out
        // of the row.
        area.AddBehaviour<RectMask>();
        // full-size cells in a strip drawn at a smaller scale
        var cells = UIKit.Place("Cells", area, 0, 1, area.SizeDelta.X / scale, GiftCellLayout.Size + 36);
        // The node was made wider by dividing by the scale, so after shrinking it covers the strip
        // again: a strip of 560 gives 1000, and 1000 at 0.56 is 560. Changing the scale in one of
        // the two places alone would leave the cells too short or too wide.
        cells.LocalScale = new Vector3(scale, scale, 1);
        var stack = cells.AddBehaviour<StackLayout>();
        stack.Direction = StackDirection.Horizontal;
        // Cells keep their own size instead of being pulled to fill the node.
        stack.StretchChildren = false;
        // Measured before the shrinking, so 16 shows as about 9.
        stack.Spacing = 16;
        // One gift cell is built and kept by the row. It has to sit under the scaled node, or it
        // would be drawn at full size over the lines below.
        var cell = UIGiftItemController.BuildTemplate();
        cell.Node.SetParent(cells);
        row.uiGiftItemController = cell;
        return row;
    }

    /// <summary>
    /// Holds the payload, the product, the store's answer and the time in that order, next to the
    /// player who bought.
    /// </summary>
    public static UIAdminToolGetIAPItemController PurchaseRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetIAPItemController>(content, "Cell", 4, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        (row.payloadTxt, row.idTxt, row.returnCodeTxt, row.tsTxt) = (parts.Lines[0], parts.Lines[1], parts.Lines[2], parts.Lines[3]);
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    public static UIAdminToolGetLeaderboardItemController LeaderboardRow(Node content)
    {
        // Uses the Row overload with an extra number, as the currency log row does; both rows put
        // a picture of their own at the left edge of the cell.
        var parts = StaffLayout.Row<UIAdminToolGetLeaderboardItemController>(content, "Cell", 1, true, 100, out var row, Info);
        row.player = StaffLayout.Player(parts);
        // A square of 100, centred on the height of the row and 16 from its left edge. The medal
        // and the number both fill it, so they lie on the same spot.
        var rank = UIKit.Place("Rank", parts.Root, 0, 0.5f, 100, 100, 16);
        row.rankImg = UIBuild.Image(UIBuild.Stretch("Medal", rank), Color.White, null, raycast: false);
        row.rankImg.PreserveAspect = true;
        row.rankTxt = UIKit.Text(UIBuild.Stretch("Number", rank), null, TypeScale.Heading, UIKit.Ink, bold: true);
        // the score gets a line of its own, tall enough for its size
        var first = parts.Lines[0].Node;
        // The band brings its own height and vertical place, and takes its left and right ends
        // from the first text line. That keeps the score in the text column, clear of the rank and
        // the button.
        var line = UIKit.Band("ScoreLine", parts.Root, 62, 60);
        (line.OffsetMin, line.OffsetMax) = (new Vector2(first.OffsetMin.X, line.OffsetMin.Y), new Vector2(first.OffsetMax.X, line.OffsetMax.Y));
        var icon = UIKit.Place("ScoreIcon", line, 0, 0.5f, 44, 44);
        row.scoreImg = UIBuild.Image(icon, Color.White, null, raycast: false);
        row.scoreImg.PreserveAspect = true;
        // The icon takes 44 from the left, so an inset of 54 leaves a gap of 10 before the score.
        var score = UIKit.Inset("Score", line, 54, 0, 0, 0);
        row.scoreTxt = UIKit.Text(score, null, TypeScale.Label, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        parts.Lines[0].Content = string.Empty;
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    /// <summary>
    /// A device has no player of its own in this list, so the row has no player binding and passes
    /// false to Row.
    /// </summary>
    public static UIAdminToolGetPlayerDeviceInfoItemController DeviceRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetPlayerDeviceInfoItemController>(content, "Cell", 2, false, out var row, ("CopyButton", "list"));
        (row.deviceIdTxt, row.platformTxt) = (parts.Lines[0], parts.Lines[1]);
        row.deviceIdTxt.Color = UIKit.Ink;
        // The copying itself is done by the popup, which answers the row action "copy".
        parts.Buttons[0].OnClick += row.PressCopyDeviceInfo;
        return row;
    }

    /// <summary>
    /// Asks for zero lines: the player is the whole content of the row, and parts.Lines has nothing
    /// to index.
    /// </summary>
    public static UIAdminToolGetPlayerSameItemController SameRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetPlayerSameItemController>(content, "Cell", 0, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        // This row and the bot row hook the person button to PressShowData, while the other rows
        // that have it use PressShowInfomation.
        parts.Buttons[0].OnClick += row.PressShowData;
        return row;
    }

    /// <summary>
    /// Shows two players: row.player is the one reported, row.reporter the one who reported him.
    /// </summary>
    public static UIAdminToolGetReportUserItemController ReportRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetReportUserItemController>(content, "Cell", 4, true, out var row, Info);
        row.player = StaffLayout.Player(parts);
        // the reporter on the first line: "by", a small picture, a level disc and the name
        var first = parts.Lines[0].Node;
        // The parts of the reporter line are set side by side by hand: "by" from 0 to 50, the
        // picture from 52 to 98, the level from 102 to 148 and the name from 158 on. Widening one
        // means moving those after it.
        UIKit.Text(UIKit.Place("ReportedBy", first, 0, 0.5f, 50, 46), null, TypeScale.Small, UIKit.InkSoft, TextAlign.MiddleLeft, "by", wrap: false);
        // A second binding on the same root, apart from the one in row.player, so the two players
        // can be filled in independently.
        row.reporter = parts.Root.AddBehaviour<StaffPlayerBinding>();
        row.reporter.avatarImg = UIKit.Avatar(UIKit.Place("ReportAvatar", first, 0, 0.5f, 46, 46, 52));
        var level = UIKit.Place("ReportLevel", first, 0, 0.5f, 46, 40, 102);
        UIBuild.Image(level, UIKit.Gold, UIBuild.Picture("button.png", 20), raycast: false);
        row.reporter.levelTxt = UIKit.Text(level, null, TypeScale.Minimum, Color.White, bold: true, wrap: false);
        var name = UIKit.Inset("ReportDisplayName", first, 158, 0, 0, 0);
        row.reporter.displayNameTxt = UIKit.Text(name, null, TypeScale.Small, UIKit.Ink, TextAlign.MiddleLeft, wrap: false, bold: true);
        // Empties the text but leaves the node active, since the reporter's picture, level and
        // name are its children and would vanish with it.
        parts.Lines[0].Content = string.Empty;
        (row.logTxt, row.typeTxt, row.tsTxt) = (parts.Lines[1], parts.Lines[2], parts.Lines[3]);
        parts.Buttons[0].OnClick += row.PressShowInfomation;
        return row;
    }

    public static UIAdminToolGetServerBotItemController BotRow(Node content)
    {
        // Buttons come back in the order they are passed: the person button is 0 and the gear is
        // 1. Changing the order here without changing the hooks below would swap what they do.
        var parts = StaffLayout.Row<UIAdminToolGetServerBotItemController>(content, "Cell", 2, true, out var row, Info, ("EditButton", "gear"));
        row.player = StaffLayout.Player(parts);
        (row.botTypeTxt, row.iqTxt) = (parts.Lines[0], parts.Lines[1]);
        parts.Buttons[0].OnClick += row.PressShowData;
        parts.Buttons[1].OnClick += row.PressEditBot;
        return row;
    }

    /// <summary>
    /// Has neither a player nor a button; the picture of the currency stands where other rows have
    /// the player.
    /// </summary>
    public static UIAdminToolGetPlayerCurrencyLogItemController CurrencyLogRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetPlayerCurrencyLogItemController>(content, "Cell", 5, false, 90, out var row);
        // An 80 square starting 24 from the left, centred on the height of the row.
        var icon = UIKit.Place("CurrencyType", parts.Root, 0, 0.5f, 80, 80, 24);
        row.currencyTypeImg = UIBuild.Image(icon, Color.White, null, raycast: false);
        row.currencyTypeImg.PreserveAspect = true;
        (row.amountTxt, row.beforeTxt, row.afterTxt, row.logTxt, row.tsTxt) = (parts.Lines[0], parts.Lines[1], parts.Lines[2], parts.Lines[3], parts.Lines[4]);
        // The amount is picked out in bold ink, as it is what one looks for among the balances
        // before and after it.
        row.amountTxt.Color = UIKit.Ink;
        row.amountTxt.Bold = true;
        return row;
    }

    /// <summary>
    /// One line with the file name, which opens the lines of that file.
    /// </summary>
    public static UIAdminToolGetServerLogFileItemController LogFileRow(Node content)
    {
        var parts = StaffLayout.Row<UIAdminToolGetServerLogFileItemController>(content, "Cell", 1, false, out var row, ("OpenButton", "next"));
        row.logFileTxt = parts.Lines[0];
        row.logFileTxt.Color = UIKit.Ink;
        // The name is the only text of the row, so it is given the label size.
        row.logFileTxt.FontSize = TypeScale.Label;
        // The root is a button too, so a tap beside the arrow opens the file as well. Both lead to
        // the same PressRow.
        var tap = parts.Root.AddBehaviour<Button>();
        tap.OnClick += row.PressRow;
        parts.Buttons[0].OnClick += row.PressRow;
        return row;
    }

    /// <summary>A game of the player: a tap anywhere on it opens its replay.</summary>
    public static UIAdminToolGetPlayerHandLogItemController HandLogRow(Node content)
    {
        // The five texts are the hand id, status, mode, speed mode and time; the id is set in bold
        // ink as the title of the row.
        var parts = StaffLayout.Row<UIAdminToolGetPlayerHandLogItemController>(content, "Cell", 5, false, out var row, ("ReplayButton", "play"));
        (row.handIdTxt, row.statusTxt, row.modeTxt, row.speedModeTxt, row.tsTxt) = (parts.Lines[0], parts.Lines[1], parts.Lines[2], parts.Lines[3], parts.Lines[4]);
        row.handIdTxt.Color = UIKit.Ink;
        row.handIdTxt.Bold = true;
        // Makes the whole cell tappable, with the same handler as the play button.
        var tap = parts.Root.AddBehaviour<Button>();
        tap.OnClick += row.PressRow;
        parts.Buttons[0].OnClick += row.PressRow;
        return row;
    }

    /// <summary>Log lines read like a console: coloured text on the night colour, wrapped over three lines.</summary>
    public static UIAdminToolGetServerLogItemController LogLineRow(Node content)
    {
        // Built without StaffLayout.Row, because a log line needs neither player, buttons nor
        // numbered lines. The height of 150 is fixed, whatever the length of the text.
        var root = UIKit.Place("Cell", content, 0.5f, 1, StaffLayout.RowWidth, 150);
        UIBuild.Image(UIBuild.Stretch("Background", root), UIKit.Night, UIBuild.Picture("panel.png", 20), raycast: false);
        var row = root.AddBehaviour<UIAdminToolGetServerLogItemController>();
        // Margins of 20 at the sides and 8 above and below leave 134 of the 150 for the text.
        var text = UIKit.Inset("Log", root, 20, 8, 20, 8);
        row.logTxt = UIKit.Text(text, null, TypeScale.Small, Color.White, TextAlign.UpperLeft);
        return row;
    }
}

public partial class UIAdminToolGetBanPopup
{
    /// <summary>
    /// The 0 is the height of the band over the list: this popup has no fields or buttons to put
    /// there. The command passed is the one for the whole list; GateFor switches to the player's
    /// own when the popup is opened for a player.
    /// </summary>
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetBanPopup, UIAdminToolGetBanItem, UIAdminToolGetBanItemController>(
            StaffLayout.ListPopup<UIAdminToolGetBanPopup>(UIPopupConstanceId.UIAdminToolGetBanPopup, 0, Common.AdminToolCmd.GetBan), StaffListTemplates.BanRow);
}

public partial class UIAdminToolGetCCUPopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetCCUPopup, UIAdminToolGetCCUItem, UIAdminToolGetCCUItemController>(
            StaffLayout.ListPopup<UIAdminToolGetCCUPopup>(UIPopupConstanceId.UIAdminToolGetCCUPopup, 0, Common.AdminToolCmd.GetCCU), StaffListTemplates.OnlineRow);
}

public partial class UIAdminToolGetDailyActiveUserPopup
{
    public static Node BuildTemplate()
    {
        // Reserves a band of 70 for the clock text, which stays empty until OnRefreshPressed
        // writes it.
        var build = StaffLayout.ListPopup<UIAdminToolGetDailyActiveUserPopup>(UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup, 70, Common.AdminToolCmd.GetDailyActiveUser);
        build.Popup.nowTxt = UIKit.Text(build.Band, null, TypeScale.Label, UIKit.InkSoft, TextAlign.MiddleLeft, wrap: false);
        return StaffLayout.Finish<UIAdminToolGetDailyActiveUserPopup, UIAdminToolGetDailyActiveUserItem, UIAdminToolGetDailyActiveUserItemController>(
            build, StaffListTemplates.DailyActiveRow);
    }
}

public partial class UIAdminToolGetFeedbackPopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetFeedbackPopup, UIAdminToolGetFeedbackItem, UIAdminToolGetFeedbackItemController>(
            StaffLayout.ListPopup<UIAdminToolGetFeedbackPopup>(UIPopupConstanceId.UIAdminToolGetFeedbackPopup, 0, Common.AdminToolCmd.GetFeedback), StaffListTemplates.FeedbackRow);
}

public partial class UIAdminToolGetGiftCodePopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetGiftCodePopup, UIAdminToolGetGiftCodeItem, UIAdminToolGetGiftCodeItemController>(
            StaffLayout.ListPopup<UIAdminToolGetGiftCodePopup>(UIPopupConstanceId.UIAdminToolGetGiftCodePopup, 0, Common.AdminToolCmd.GetGiftCode), StaffListTemplates.GiftCodeRow);
}

public partial class UIAdminToolGetIAPPopup
{
    /// <summary>
    /// As with the bans, GetIAP covers the whole list, and GateFor takes GetPlayerIAP when a player
    /// is given.
    /// </summary>
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetIAPPopup, UIAdminToolGetIAPItem, UIAdminToolGetIAPItemController>(
            StaffLayout.ListPopup<UIAdminToolGetIAPPopup>(UIPopupConstanceId.UIAdminToolGetIAPPopup, 0, Common.AdminToolCmd.GetIAP), StaffListTemplates.PurchaseRow);
}

public partial class UIAdminToolGetLeaderboardPopup
{
    public static Node BuildTemplate()
    {
        var build = StaffLayout.ListPopup<UIAdminToolGetLeaderboardPopup>(UIPopupConstanceId.UIAdminToolGetLeaderboardPopup, 110, Common.AdminToolCmd.GetLeaderboard);
        // The toolbar fills the band of 110. The hooks below follow the order of these names, so a
        // currency added in the middle shifts the indexes after it.
        var buttons = StaffLayout.Toolbar(build.Band, 0, 110, ("TopXGem", "xGem"), ("TopCoin", "Coin"), ("TopGem", "Gem"), ("TopExp", "Exp"), ("TopMMR", "MMR"));
        var popup = build.Popup;
        buttons[0].OnClick += popup.PressTopXGem;
        buttons[1].OnClick += popup.PressTopCoin;
        buttons[2].OnClick += popup.PressTopGem;
        buttons[3].OnClick += popup.PressTopExp;
        buttons[4].OnClick += popup.PressTopMMR;
        return StaffLayout.Finish<UIAdminToolGetLeaderboardPopup, UIAdminToolGetLeaderboardItem, UIAdminToolGetLeaderboardItemController>(
            build, StaffListTemplates.LeaderboardRow);
    }
}

public partial class UIAdminToolGetPlayerDeviceInfoPopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetPlayerDeviceInfoPopup, UIAdminToolGetPlayerDeviceInfoItem, UIAdminToolGetPlayerDeviceInfoItemController>(
            StaffLayout.ListPopup<UIAdminToolGetPlayerDeviceInfoPopup>(UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, 0, Common.AdminToolCmd.GetPlayerDeviceInfo), StaffListTemplates.DeviceRow);
}

public partial class UIAdminToolGetPlayerSamePopup
{
    /// <summary>
    /// GetPlayerIPSame is just the starting command; GateFor replaces it when the data the popup is
    /// opened with names another.
    /// </summary>
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetPlayerSamePopup, UIAdminToolGetPlayerSameItem, UIAdminToolGetPlayerSameItemController>(
            StaffLayout.ListPopup<UIAdminToolGetPlayerSamePopup>(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, 0, Common.AdminToolCmd.GetPlayerIPSame), StaffListTemplates.SameRow);
}

public partial class UIAdminToolGetReportUserPopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetReportUserPopup, UIAdminToolGetReportUserItem, UIAdminToolGetReportUserItemController>(
            StaffLayout.ListPopup<UIAdminToolGetReportUserPopup>(UIPopupConstanceId.UIAdminToolGetReportUserPopup, 0, Common.AdminToolCmd.GetReportUser), StaffListTemplates.ReportRow);
}

public partial class UIAdminToolGetServerBotPopup
{
    public static Node BuildTemplate() =>
        StaffLayout.Finish<UIAdminToolGetServerBotPopup, UIAdminToolGetServerBotItem, UIAdminToolGetServerBotItemController>(
            StaffLayout.ListPopup<UIAdminToolGetServerBotPopup>(UIPopupConstanceId.UIAdminToolGetServerBotPopup, 0, Common.AdminToolCmd.GetServerBot), StaffListTemplates.BotRow);
}

public partial class UIAdminToolGetPlayerCurrencyLogPopup
{
    public static Node BuildTemplate()
    {
        // The height is the sum of two rows: month and year at the top, then the toolbar 126 down
        // and 110 high, which makes 236.
        var build = StaffLayout.ListPopup<UIAdminToolGetPlayerCurrencyLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, 236, Common.AdminToolCmd.GetPlayerCurrencyLog);
        var popup = build.Popup;
        (popup.monthField, popup.yearField) = StaffLayout.MonthYear(build.Band);
        var buttons = StaffLayout.Toolbar(build.Band, 126, 110, ("XGem", "xGem"), ("Coin", "Coin"), ("Gem", "Gem"), ("Exp", "Exp"), ("MMR", "MMR"), ("All", "All"));
        buttons[0].OnClick += popup.PressXGem;
        buttons[1].OnClick += popup.PressCoin;
        buttons[2].OnClick += popup.PressGem;
        buttons[3].OnClick += popup.PressExp;
        buttons[4].OnClick += popup.PressMMR;
        // The button labelled "All" is hooked to PressKey, because the Key currency stands for no
        // filter in this popup.
        buttons[5].OnClick += popup.PressKey;
        return StaffLayout.Finish<UIAdminToolGetPlayerCurrencyLogPopup, UIAdminToolGetPlayerCurrencyLogItem, UIAdminToolGetPlayerCurrencyLogItemController>(
            build, StaffListTemplates.CurrencyLogRow);
    }
}

public partial class UIAdminToolGetServerLogFilePopup
{
    public static Node BuildTemplate()
    {
        // The band of 110 holds the Skip and Limit boxes, side by side.
        var build = StaffLayout.ListPopup<UIAdminToolGetServerLogFilePopup>(UIPopupConstanceId.UIAdminToolGetServerLogFilePopup, 110, Common.AdminToolCmd.ForceUpdateConfig);
        var popup = build.Popup;
        (popup.skipField, popup.limitField) = StaffLayout.Pair(build.Band, ("Skip", 160, 6), ("Limit", 160, 6));
        return StaffLayout.Finish<UIAdminToolGetServerLogFilePopup, UIAdminToolGetServerLogFileItem, UIAdminToolGetServerLogFileItemController>(
            build, StaffListTemplates.LogFileRow);
    }
}

public partial class UIAdminToolGetServerLogPopup
{
    public static Node BuildTemplate()
    {
        // Three rows make the 362: the file at 0, the filter at 126 and the page boxes at 252,
        // these being 110 high.
        var build = StaffLayout.ListPopup<UIAdminToolGetServerLogPopup>(UIPopupConstanceId.UIAdminToolGetServerLogPopup, 362, Common.AdminToolCmd.ForceUpdateConfig);
        var popup = build.Popup;
        // file names and filters get the whole width, so a long name reads whole
        popup.logNameField = StaffLayout.Field(build.Band, "LogNameField", "File", 0, 920, 130);
        popup.filterField = StaffLayout.Field(build.Band, "FilterField", "Filter", 126, 920, 130);
        // Pair takes a parent and no offset, so the page boxes get a band of their own; put
        // straight into build.Band they would land on the file field.
        var pages = UIKit.Band("Pages", build.Band, 252, 110);
        (popup.skipField, popup.limitField) = StaffLayout.Pair(pages, ("Skip", 130, 6), ("Limit", 160, 6));
        return StaffLayout.Finish<UIAdminToolGetServerLogPopup, UIAdminToolGetServerLogItem, UIAdminToolGetServerLogItemController>(
            build, StaffListTemplates.LogLineRow);
    }
}

public partial class UIAdminToolGetPlayerHandLogPopup
{
    public static Node BuildTemplate()
    {
        // One row of month and year is all the band holds, so 110 is enough.
        var build = StaffLayout.ListPopup<UIAdminToolGetPlayerHandLogPopup>(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, 110, Common.AdminToolCmd.GetPlayerHandLog);
        var popup = build.Popup;
        (popup.monthField, popup.yearField) = StaffLayout.MonthYear(build.Band);
        return StaffLayout.Finish<UIAdminToolGetPlayerHandLogPopup, UIAdminToolGetPlayerHandLogItem, UIAdminToolGetPlayerHandLogItemController>(
            build, StaffListTemplates.HandLogRow);
    }
}
