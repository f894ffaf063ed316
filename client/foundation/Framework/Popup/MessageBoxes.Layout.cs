/*
 * Builds the node trees of the two message boxes in code, as templates that are copied when a box
 * is shown. Both BuildTemplate methods start from BoxFrame, which makes the inactive root, the
 * backdrop, the panel and the scale effect, then add title, content and button row through the
 * shared helpers. They store the parts in the popup's fields, where its show and click code looks
 * for them.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

namespace Tavrin.MiniPopup.Popup
{
    public partial class UIMessageBoxPopup
    {
        public static Node BuildTemplate(string name = UIPopupConstanceId.UIMessageBoxPopup)
        {
            var root = BoxFrame(name, out var panel, out var effect);
            var box = root.AddBehaviour<UIMessageBoxPopup>();
            box.baseEffect = effect;
            box.titleNameTxt = BoxTitle(panel);
            box.contentTxt = BoxContent(panel);
            // Relies on BoxFrame having made a child called "Header" under the panel; renaming it
            // there breaks this lookup.
            box.exitBtn = UIKit.CloseButton(panel.Find("Header")!, 96);
            box.exitBtn.Node.AnchoredPosition = new Vector2(-17, -17);
            var row = BoxButtonRow(panel);
            // Show needs at least this one button, since it copies it when there are more options.
            // The label is null because Show writes it each time.
            box.buttons.Add(UIKit.Button(row, "Button", null, ButtonStyle.Primary, 360, 120));
            return root;
        }

        /// <summary>Backdrop, centred panel and its show effect: the frame every box shares.</summary>
        internal static Node BoxFrame(string name, out Node panel, out BaseEffect effect)
        {
            var root = UIBuild.Stretch(name, null);
            // The template itself stays hidden; UIManager activates the copies it makes.
            root.SetActive(false);
            UIBuild.Image(UIBuild.Stretch("Backdrop", root), UIBuild.Dim);
            panel = UIBuild.Centred("Panel", root, 920, 760);
            UIKit.Card(panel, UIKit.Paper);
            // The house popup header: an accent band the title sits on, squared off where it meets the body.
            var header = UIKit.Band("Header", panel, 0, 130);
            UIBuild.Image(header, UIKit.Accent, UIBuild.Picture("panel.png", 24), raycast: false);
            var seam = UIKit.Place("Seam", header, 0.5f, 0, 920, 30, 0, 0);
            UIBuild.Image(seam, UIKit.Accent, raycast: false);
            // The effect sits on the panel, not the root, so the backdrop does not scale with it.
            var scale = panel.AddBehaviour<ScaleShowEffect>();
            scale._time = 0.3f;
            effect = scale;
            return root;
        }

        internal static Text BoxTitle(Node panel)
        {
            var node = UIBuild.Node("Title", panel);
            node.AnchorMin = new Vector2(0, 1);
            node.AnchorMax = Vector2.One;
            node.Pivot = new Vector2(0.5f, 1);
            // The anchors span the panel's width, so -260 is taken off it: 920 - 260 = 660, or 130
            // free on each side. That clears the close button, which reaches 17 + 96 = 113 in from
            // the right.
            node.SizeDelta = new Vector2(-260, 130);
            node.AnchoredPosition = Vector2.Zero;
            var title = UIKit.Text(node, null, TypeScale.Title, Color.White, bold: true);
            // Plain unless the box is a rich one: a title may carry a player's name.
            title.RichText = false;
            return title;
        }

        internal static Text BoxContent(Node panel)
        {
            var node = UIBuild.Stretch("Content", panel);
            // Insets inside the 920 by 760 panel leave 800 by 400 for text. The 200 at the bottom
            // clears the button row, which ends at 50 + 120 = 170; the 160 at the top clears the
            // 130 header.
            node.OffsetMin = new Vector2(60, 200);
            node.OffsetMax = new Vector2(-60, -160);
            var content = UIKit.Text(node, null, TypeScale.Heading, UIKit.Ink);
            content.MinFontSize = TypeScale.Small;
            return content;
        }

        internal static Node BoxButtonRow(Node panel)
        {
            var row = UIBuild.Node("Buttons", panel);
            // Anchors and pivot share the bottom centre, so the 50 below is the gap between panel
            // edge and row.
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 0);
            row.SizeDelta = new Vector2(860, 120);
            row.AnchoredPosition = new Vector2(0, 50);
            row.AddBehaviour<HorizontalRow>();
            return row;
        }
    }
}

public partial class UIYesNoMessageBoxPopup
{
    public static Node BuildTemplate(string name = UIPopupConstanceId.UIYesNoMessageBoxPopup)
    {
        var root = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxFrame(name, out var panel, out var effect);
        var box = root.AddBehaviour<UIYesNoMessageBoxPopup>();
        box.baseEffect = effect;
        box.titleTxt = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxTitle(panel);
        // Turns rich text back on after BoxTitle switched it off, so tags in this box's title are
        // interpreted.
        box.titleTxt.RichText = true;
        box.contentTxt = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxContent(panel);
        box.contentTxt.RichText = true;
        var row = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxButtonRow(panel);
        box.okBtn = UIKit.Button(row, "OkButton", "confirm_btn", ButtonStyle.Primary, 360, 120);
        box.closeBtn = UIKit.Button(row, "CloseButton", "cancel_btn", ButtonStyle.Secondary, 360, 120);
        return root;
    }
}
