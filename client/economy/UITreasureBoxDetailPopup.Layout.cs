/*
 * Builds the node tree of the chest contents popup and connects it to the fields that the rest of
 * the class fills when a chest is shown. The header gets its picture and name later, and the grid
 * starts with one hidden tile that serves as the pattern for the others.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UITreasureBoxDetailPopup
{
    /// <summary>The contents popup: the chest and its name on top, "this chest may contain" and a grid of tiles.</summary>
    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup("UITreasureBoxDetailPopup", 940, 1280, LocalizationConstanceId.treasure_box_detail_popup_title,
            closeButton: true, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UITreasureBoxDetailPopup>();
        popup.baseEffect = parts.Effect;
        popup.closeBtn = parts.Close;

        var head = UIKit.Band("Head", parts.Body, 0, 220);
        var box = UIKit.Place("Box", head, 0, 0.5f, 210, 210, 10);
        popup.boxImg = UIBuild.Image(box, Color.White, null, raycast: false);
        popup.boxImg.PreserveAspect = true;
        var name = UIKit.Inset("Name", head, 250, 20, 10, 110);
        popup.boxNameTxt = UIKit.Text(name, null, TypeScale.Heading, UIKit.Ink, TextAlign.MiddleLeft, bold: true);
        var hint = UIKit.Inset("Hint", head, 250, 110, 10, 20);
        UIKit.Text(hint, LocalizationConstanceId.treasure_box_detail_content, TypeScale.Label, UIKit.InkSoft, TextAlign.MiddleLeft);
        UIKit.Divider(parts.Body, 236);

        var rows = UIKit.Inset("Rows", parts.Body, 0, 260, 0, 0);
        popup.parentTransf = rows;
        // OnCustomShow clones this tile under the same parent, once for each content it lacks a
        // row for. The pattern itself stays inactive, so it does not appear as an empty tile.
        var template = UITreasureBoxDetailItemController.BuildTemplate();
        template.Node.SetParent(rows);
        template.Node.SetActive(false);
        popup.uiTreasureBoxDetailItemController = template;

        // Attached to the card rather than to the rows, so it stays visible while the rows are
        // switched off.
        popup.uiLoadingController = UILoadingController.Build("Loading", parts.Card);
        return parts.Root;
    }
}
