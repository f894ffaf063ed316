/*
 * Builds the play tab's node tree: a two by two grid of mode buttons, the leaderboards below it
 * and the button for yesterday's ranking. The behaviour is added to the root early, because the
 * buttons are hooked to its Press methods as they are made. The boards and the ranking button's
 * label are stored on it for OnCustomShow, which reselects a board and writes the day into the
 * label.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin.MiniUI;

public partial class UIPlayNowPopup
{
    /// <summary>
    /// A page of the main screen: the root takes no presses, so the screen's header and tab bar stay usable; the
    /// frame clips the content while it slides.
    /// </summary>
    public static Node BuildTemplate(ConfigGame? config, LobbyEdition edition)
    {
        var root = UIBuild.Stretch(UIPopupConstanceId.UIPlayNowPopup, null);
        root.SetActive(false);
        var frame = UIKit.Inset("Frame", root, 0, UIMainScreenView.PageTop, 0, UIMainScreenView.TabBarHeight);
        frame.AddBehaviour<RectMask>();
        var content = UIBuild.Stretch("Content", frame);
        var page = root.AddBehaviour<UIPlayNowPopup>();

        (string Name, string Mode, string Speed, int Picture, ButtonStyle Style, Action Press)[] modes =
        [
            ("ClassicSlowButton", LocalizationConstanceId.mode_classic_title, LocalizationConstanceId.speed_mode_slow_title, 0, ButtonStyle.Primary, page.PressClassicSlow),
            ("ClassicFastButton", LocalizationConstanceId.mode_classic_title, LocalizationConstanceId.speed_mode_fast_title, 0, ButtonStyle.Primary, page.PressClassicFast),
            ("HideSlowButton", LocalizationConstanceId.mode_hide_title, LocalizationConstanceId.speed_mode_slow_title, 1, ButtonStyle.Secondary, page.PressHideSlow),
            ("HideFastButton", LocalizationConstanceId.mode_hide_title, LocalizationConstanceId.speed_mode_fast_title, 1, ButtonStyle.Secondary, page.PressHideFast),
        ];
        // The order of the table fixes the place in the grid: even entries go left, odd ones
        // right, and each pair fills a row.
        for (var i = 0; i < modes.Length; i++)
        {
            var (name, mode, speed, picture, style, press) = modes[i];
            var button = UIKit.Button(content, name, mode, style, 490, 150, i % 2 == 0 ? -255 : 255, 0, TypeScale.Heading);
            var node = button.Node;
            // The anchors and pivot move to the top centre, so the position has to be set again
            // afterwards.
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
            node.Pivot = new Vector2(0.5f, 1);
            // Entry 3 lands at 255, -166: right column, second row. A row is 150 high plus a gap
            // of 16, and columns 490 wide around -255 and 255 leave 20 between them.
            node.AnchoredPosition = new Vector2(i % 2 == 0 ? -255 : 255, -(i / 2) * 166);
            button.OnClick += press;
            var label = UIKit.LabelOf(button).Node;
            // The picture ends at 24 + 110 = 134, so the text starts at 150; the 60 at the bottom
            // leaves room for the speed line.
            label.OffsetMin = new Vector2(150, 60);
            label.GetBehaviour<Text>()!.Alignment = TextAlign.MiddleLeft;
            var art = UIBuild.Image(UIKit.Place("Picture", node, 0, 0.5f, 110, 110, 24), Color.White, config?.GameModeSpr[picture], raycast: false);
            art.PreserveAspect = true;
            var speedLabel = UIKit.Label(node, "Speed", speed, TypeScale.Label, Color.White.WithAlpha(0.85f), 0, 0, 300, 56, 150, 22, TextAlign.MiddleLeft);
            speedLabel.Node.Pivot = new Vector2(0, 0);
        }

        // Gives 340. The second row ends at 166 + 150 = 316, so the boards start 24 below it.
        const float boardsTop = 2 * 166 + 8;
        page.boards = LeaderboardBoards.Build(content, boardsTop, 10, withOldList: true, edition);
        // Made without a title, since the label's text depends on the day and is written on each
        // show.
        var old = UIKit.Button(content, "OldListButton", null, ButtonStyle.Quiet, 224, 104, 0, 0, TypeScale.Small);
        old.Node.AnchorMin = old.Node.AnchorMax = old.Node.Pivot = new Vector2(1, 1);
        // Level with the top of the boards and 40 in from the right edge.
        old.Node.AnchoredPosition = new Vector2(-40, -boardsTop);
        old.OnClick += page.PressOldList;
        page.oldListTxt = UIKit.LabelOf(old);
        page.oldListTxt.RichText = false;
        page.oldListTxt.Node.OffsetMin = new Vector2(60, 6);
        UIKit.Icon(old.Node, "Icon", "trophy", 52, UIKit.Gold, -76, 0);
        return root;
    }
}
