/*
 * Builds the chest popup's node tree and wires its widgets into the fields that the other half of
 * the class animates. The chest, its open picture, the gift template and the receive button share
 * one body, and the pieces that must wait for a reply start inactive. ArrangeGifts runs later,
 * during the reveal, and hands the cells that hold a gift to TileGrid, which only computes
 * positions.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

public partial class UIChestPopup
{
    /// <summary>
    /// The chest popup: a card with the chest's name, the player's coins and gems on top (where the gifts fly),
    /// the chest in the middle, its gifts in rows under it and the receive button in the footer.
    /// </summary>
    public static Node BuildTemplate(Config.ConfigGame? config)
    {
        var parts = UIKit.Popup("UIChestPopup", 940, 1360, null, closeButton: true);
        var popup = parts.Root.AddBehaviour<UIChestPopup>();
        popup.baseEffect = parts.Effect;
        popup.titleTxt = parts.Title;
        popup.closeBtn = parts.Close;
        // The close button starts hidden because closing is offered only when the chest stays shut
        // for longer than StuckSeconds.
        parts.Close!.Node.SetActive(false);

        var balances = UIKit.Band("Balances", parts.Body, 0, 96);
        var coin = UIKit.Place("Coin", balances, 0, 0.5f, 340, 90, 10);
        popup.coinTxt = UIKit.CurrencyChip(coin, config?.CurrencySprs[(int)UserCurrencyType.Coin], UIKit.Night.WithAlpha(0.85f));
        // The chip's icon is found by its child name and becomes the point the coins fly to, so
        // renaming that child would leave the flight without its target.
        popup.fakeCoinTransf = coin.Find("Icon");
        var gem = UIKit.Place("Gem", balances, 0, 0.5f, 300, 90, 380);
        popup.gemTxt = UIKit.CurrencyChip(gem, config?.CurrencySprs[(int)UserCurrencyType.Gem], UIKit.Night.WithAlpha(0.85f));
        popup.fakeGemTransf = gem.Find("Icon");
        var exp = UIKit.Place("Exp", balances, 1, 0.5f, 90, 90, -10);
        UIBuild.Image(exp, UIKit.Night.WithAlpha(0.85f), UIBuild.Picture("dot.png"), raycast: false);
        var expIcon = UIBuild.Centred("Icon", exp, 72, 72);
        UIBuild.Image(expIcon, Color.White, config?.CurrencySprs[(int)UserCurrencyType.Exp], raycast: false).PreserveAspect = true;
        popup.fakeExpTransf = expIcon;

        var stage = UIKit.Place("Stage", parts.Body, 0.5f, 1, 860, 480, 0, -120);
        var glow = UIBuild.Centred("Glow", stage, 460, 460);
        UIBuild.Image(glow, UIKit.Gold.WithAlpha(0.22f), UIBuild.Picture("dot.png"), raycast: false);
        var closed = UIBuild.Centred("Chest", stage, 400, 400);
        popup.chestImg = UIBuild.Image(closed, Color.White, null, raycast: false);
        popup.chestImg.PreserveAspect = true;
        var open = UIBuild.Centred("ChestOpen", stage, 420, 420);
        popup.chestOpenImg = UIBuild.Image(open, Color.White, null, raycast: false);
        popup.chestOpenImg.PreserveAspect = true;
        // The open picture overlaps the closed one on the same stage; the reveal swaps which of
        // the two is active.
        open.SetActive(false);

        var gifts = UIKit.Place("Gifts", parts.Body, 0.5f, 0, 860, 430, 0, 10);
        var template = UIChestItemController.BuildTemplate();
        // Copies are instantiated under the template's parent, so parenting it here decides where
        // the gifts appear.
        template.Node.SetParent(gifts);
        template.Node.SetActive(false);
        popup.cellItem = template;

        popup.receiveBtn = UIKit.FooterButton(parts, "ReceiveButton", LocalizationConstanceId.receive_btn, ButtonStyle.Gold, 460);
        popup.receiveBtn.Node.SetActive(false);
        return parts.Root;
    }

    /// <summary>Lays the shown gifts out in centred rows of four under the chest.</summary>
    internal static void ArrangeGifts(UIChestPopup popup)
    {
        // Only cells with an item count towards the grid, so the items must be assigned before
        // this is called. Leftover cells from a bigger chest would otherwise shift the rows.
        var shown = popup.uiChestItemControllerLst.Where(c => c.Item != null).ToList();
        TileGrid.Arrange(shown.Select(c => c.Node).ToList(), columns: 4, cellWidth: GiftCellLayout.Size + 34, cellHeight: GiftCellLayout.Size + 60);
    }
}

/// <summary>Places tiles in centred rows, top row first, on their common parent's centre.</summary>
public static class TileGrid
{
    public static void Arrange(IReadOnlyList<Node> tiles, int columns, float cellWidth, float cellHeight)
    {
        // Rounds up, so a partly filled last row still counts: 5 tiles in 4 columns give (5 + 3) /
        // 4 = 2 rows.
        int rows = (tiles.Count + columns - 1) / Math.Max(1, columns);
        for (int i = 0; i < tiles.Count; i++)
        {
            int row = i / columns;
            // The last row may be shorter and is centred on its own count: with 5 tiles in 4
            // columns, row 1 holds 1 tile, which lands at x = 0.
            int inRow = Math.Min(columns, tiles.Count - row * columns);
            int col = i % columns;
            // Columns spread evenly around zero: a row of 4 gets -1.5, -0.5, 0.5 and 1.5 cell
            // widths. Rows do the same vertically, so 2 rows sit at +0.5 and -0.5 cell heights.
            float x = (col - (inRow - 1) / 2f) * cellWidth;
            float y = ((rows - 1) / 2f - row) * cellHeight;
            var node = tiles[i];
            // Anchors and pivot are all set to the centre because the computed position is an
            // offset from the parent's middle.
            node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
            node.AnchoredPosition = new Vector2(x, y);
        }
    }
}
