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
            box.exitBtn = UIBuild.Button(panel, "CloseButton", 96, 96, UIBuild.Wood, "X", 48);
            var close = box.exitBtn.Node;
            close.AnchorMin = close.AnchorMax = close.Pivot = Vector2.One;
            close.AnchoredPosition = new Vector2(-24, -24);
            var row = BoxButtonRow(panel);
            box.buttons.Add(UIBuild.Button(row, "Button", 360, 120, UIBuild.Jade, ""));
            return root;
        }

        /// <summary>Backdrop, centred panel and its show effect: the frame every box shares.</summary>
        internal static Node BoxFrame(string name, out Node panel, out BaseEffect effect)
        {
            var root = UIBuild.Stretch(name, null);
            root.SetActive(false);
            UIBuild.Image(UIBuild.Stretch("Backdrop", root), UIBuild.Dim);
            panel = UIBuild.Centred("Panel", root, 920, 760);
            UIBuild.Image(panel, UIBuild.Paper, UIBuild.Picture("panel.png", 24));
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
            node.SizeDelta = new Vector2(-240, 110);
            node.AnchoredPosition = new Vector2(0, -30);
            var title = UIBuild.Label(node, "", 56, UIBuild.Wood);
            title.Bold = true;
            // Plain unless the box is a rich one: a title may carry a player's name.
            title.RichText = false;
            return title;
        }

        internal static Text BoxContent(Node panel)
        {
            var node = UIBuild.Stretch("Content", panel);
            node.OffsetMin = new Vector2(60, 200);
            node.OffsetMax = new Vector2(-60, -160);
            var content = UIBuild.Label(node, "", 44, UIBuild.Ink);
            content.RichText = false;
            return content;
        }

        internal static Node BoxButtonRow(Node panel)
        {
            var row = UIBuild.Node("Buttons", panel);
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
        box.titleTxt.RichText = true;
        box.contentTxt = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxContent(panel);
        box.contentTxt.RichText = true;
        var row = Tavrin.MiniPopup.Popup.UIMessageBoxPopup.BoxButtonRow(panel);
        box.okBtn = UIBuild.Button(row, "OkButton", 360, 120, UIBuild.Jade, "");
        box.okBtn.Node.GetChild(0).AddBehaviour<LocalizationComponent>()._key = "confirm_btn";
        box.closeBtn = UIBuild.Button(row, "CloseButton", 360, 120, UIBuild.Wood, "");
        box.closeBtn.Node.GetChild(0).AddBehaviour<LocalizationComponent>()._key = "cancel_btn";
        return root;
    }
}
