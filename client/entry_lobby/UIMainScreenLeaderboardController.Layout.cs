/*
 * Lays out the leaderboard panel and its rows. Build splits the given node into a scrolling top
 * list and a strip at the bottom for the player's own row. Both use BuildRow, once for the list's
 * template and once for the pinned row, so a change to the row shows in both places. Ranks, names,
 * scores and pictures are left empty for the row's behaviour to fill.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIMainScreenLeaderboardController
{
    public const float RowHeight = 128;

    /// <summary>The panel on <paramref name="node"/>: the top list above, the player's own row pinned below it.</summary>
    public static UIMainScreenLeaderboardController Build(Node node, bool secondEdition)
    {
        // The bottom inset of 146 is the pinned row's height plus a gap of 18.
        var listNode = UIKit.Inset("Top", node, 0, 0, 0, RowHeight + 18);
        var parts = UIKit.List(listNode, spacing: 8);
        var mineNode = UIKit.Place("Mine", node, 0.5f, 0, 0, RowHeight);
        // Place gave the strip a width of 0. These anchors and offsets stretch it along the
        // panel's bottom edge at exactly RowHeight.
        mineNode.AnchorMin = Vector2.Zero;
        mineNode.AnchorMax = new Vector2(1, 0);
        mineNode.OffsetMin = Vector2.Zero;
        mineNode.OffsetMax = new Vector2(0, RowHeight);

        // The template belongs inside the scroll content, where the list's rows live.
        var cell = UIMainScreenLeaderboardItemController.BuildRow(parts.Scroll.Content!, "Cell", secondEdition, mine: false);
        var mine = UIMainScreenLeaderboardItemController.BuildRow(mineNode, "MineRow", secondEdition, mine: true);
        return node.AddBehaviour<UIMainScreenLeaderboardController>(c =>
        {
            c.listView = parts.List;
            c.uiLoadingController = parts.Loading.Node;
            c.cellItem = cell;
            c.mineItem = mine;
        });
    }
}

public partial class UIMainScreenLeaderboardItemController
{
    /// <summary>The player's own row: pale gold, so it stands out and its dark text still reads.</summary>
    public static readonly Color MineRowColour = Color.FromBytes(255, 230, 160);

    /// <summary>A row stretched across its parent; the player's own row stands out in gold.</summary>
    public static UIMainScreenLeaderboardItemController BuildRow(Node parent, string name, bool secondEdition, bool mine)
    {
        var row = UIBuild.Node(name, parent);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, UIMainScreenLeaderboardController.RowHeight);
        // Replaces the top-anchored placement above, so the pinned row fills its strip instead of
        // hanging from the top.
        if (mine) row.SetFullStretch();
        var background = UIKit.RowBackground(row);
        // The colour goes on the background that is also the button's target graphic.
        if (mine) background.Color = MineRowColour;
        var button = row.AddBehaviour<Button>();
        button.TargetGraphic = background;

        var cell = row.AddBehaviour<UIMainScreenLeaderboardItemController>();
        var rankArea = UIKit.Place("Rank", row, 0, 0.5f, 110, 110, 14);
        // Built before the medal and the number, so the plate is drawn beneath them. In the first
        // edition rank2Img stays null.
        if (secondEdition)
        {
            cell.rank2Img = UIBuild.Image(UIBuild.Centred("Plate", rankArea, 84, 84), UIKit.Accent.WithAlpha(0.18f), UIBuild.Picture("dot.png"), raycast: false);
        }

        cell.rankImg = UIBuild.Image(UIBuild.Centred("Medal", rankArea, 96, 96), Color.White, null, raycast: false);
        cell.rankImg.PreserveAspect = true;
        cell.rankTxt = UIKit.Text(UIBuild.Stretch("Place", rankArea), null, TypeScale.Heading, UIKit.Ink, bold: true);
        // Lets the number shrink 4 below the usual minimum size, so long ranks can still fit the
        // 110 wide area.
        cell.rankTxt.MinFontSize = TypeScale.Minimum - 4;

        cell.avatarImg = UIKit.Avatar(UIKit.Place("Avatar", row, 0, 0.5f, 108, 108, 132), withLevel: true);
        // The same text object that the avatar owns, so a change through either field shows in
        // both.
        cell.levelTxt = cell.avatarImg.levelTxt;

        // From the left the rank covers 14 to 124, the avatar 132 to 240 and the name 260 to 680.
        cell.displayNameTxt = UIKit.Label(row, "Name", null, TypeScale.Body, UIKit.Ink, 0, 0.5f, 420, 70, 260, 0, TextAlign.MiddleLeft, bold: true);
        // Player names are shown as typed: markup in them is not interpreted, and they stay on one
        // line.
        cell.displayNameTxt.RichText = false;
        cell.displayNameTxt.Wrap = false;

        var score = UIKit.Place("Score", row, 1, 0.5f, 300, 80, -20);
        cell.scoreImg = UIBuild.Image(UIKit.Place("Icon", score, 0, 0.5f, 60, 60), Color.White, null, raycast: false);
        cell.scoreImg.PreserveAspect = true;
        // The inset of 70 leaves 10 after the 60 wide icon; the amount is aligned to the right, so
        // scores line up from row to row.
        cell.scoreTxt = UIKit.Text(UIKit.Inset("Amount", score, 70, 0, 0, 0), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleRight, bold: true);
        button.OnClick += cell.PressRow;
        return cell;
    }
}
