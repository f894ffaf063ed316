using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIPlayerHandLogPopup
{
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIPlayerHandLogPopup, 1000, 1560, LocalizationConstanceId.get_hand_log_btn, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIPlayerHandLogPopup>();
        popup.baseEffect = parts.Effect;
        parts.Close!.OnClick += popup.PressClose;
        var list = UIKit.List(parts.Body, HandLogTextKeys.no_hand_log_title, spacing: 10);
        popup.listView = list.List;
        popup.uiLoadingController = list.Loading.Node;
        popup.nofillTransf = list.Empty.Node;
        popup.cellItem = UIPlayerHandLogItemController.BuildRow(list.Scroll.Content!, "Cell");
        return parts.Root;
    }
}

public partial class UIPlayerHandLogItemController
{
    public const float Height = 214;

    /// <summary>
    /// A row across its list: the mode's picture, the result pill and the mode with its speed on the first line, the
    /// date and the stake on the second, the hand id (which staff type into their menu) on the third.
    /// </summary>
    public static UIPlayerHandLogItemController BuildRow(Node parent, string name)
    {
        var row = UIBuild.Node(name, parent);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, Height);
        var background = UIKit.RowBackground(row);
        var button = row.AddBehaviour<Button>();
        button.TargetGraphic = background;
        var cell = row.AddBehaviour<UIPlayerHandLogItemController>();

        var mode = UIKit.Place("Mode", row, 0, 0.5f, 120, 120, 18);
        UIBuild.Image(mode, UIKit.Accent.WithAlpha(0.14f), UIBuild.Picture("dot.png"), raycast: false);
        cell.gameModeImg = UIBuild.Image(UIBuild.Centred("Picture", mode, 96, 96), Color.White, null, raycast: false);
        cell.gameModeImg.PreserveAspect = true;

        const float left = 160;
        const float statusWidth = 250;
        var status = UIKit.Place("Status", row, 0, 1, statusWidth, 62, left, -22);
        cell.statusImg = UIBuild.Image(status, UIKit.InkSoft, UIBuild.Picture("button.png", 20), raycast: false);
        cell.statusTxt = UIKit.Text(UIKit.Inset("Label", status, 10, 2, 10, 4), null, TypeScale.Label, Color.White, bold: true);
        cell.statusTxt.Wrap = false;
        // "not available" runs longer than win, lose and draw
        cell.statusTxt.MinFontSize = TypeScale.Small;

        cell.modeTxt = UIKit.Label(row, "ModeText", null, TypeScale.Body, UIKit.Ink, 0, 1, 470, 62, left + statusWidth + 20, -22, TextAlign.MiddleLeft, bold: true);
        cell.modeTxt.Wrap = false;
        cell.tsTxt = UIKit.Label(row, "Date", null, TypeScale.Small, UIKit.Ink, 0, 1, 500, 50, left, -92, TextAlign.MiddleLeft);
        cell.tsTxt.Wrap = false;
        cell.handIdTxt = UIKit.Label(row, "HandId", null, TypeScale.Minimum, UIKit.InkSoft, 0, 1, 740, 44, left, -146, TextAlign.MiddleLeft);
        cell.handIdTxt.Wrap = false;

        // the stake ends the date's line, so the first line leaves the result room for its longest word
        var wager = UIKit.Place("Wager", row, 1, 1, 170, 62, -20, -86);
        UIKit.Icon(wager, "Coin", "coin", 44, UIKit.Gold, -60);
        cell.wagerTxt = UIKit.Text(UIKit.Inset("Amount", wager, 52, 0, 0, 0), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleRight, bold: true);
        cell.wagerTxt.Wrap = false;

        button.OnClick += cell.PressMain;
        return cell;
    }
}
