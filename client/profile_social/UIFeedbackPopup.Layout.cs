using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIFeedbackPopup
{
    /// <summary>A card with the kind of message (a drop-down), the message field and the send button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIFeedbackPopup, 960, 1100, LocalizationConstanceId.feedback_popup_title);
        var view = popup.Root.AddBehaviour<UIFeedbackPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;

        var choice = UIKit.Place("DropDown", popup.Body, 0.5f, 1, 840, 120, 0, -10);
        var box = UIBuild.Image(choice, Color.White, UIBuild.Picture("panel.png", 24));
        view.dropDown = choice.AddBehaviour<Dropdown>();
        view.dropDown.TargetGraphic = box;
        var caption = UIKit.Text(UIKit.Inset("Label", choice, 30, 0, 110, 0), null, TypeScale.Body, UIKit.Ink, TextAlign.MiddleLeft);
        view.dropDown.CaptionText = caption;
        view.dropDown.ItemHeight = 110;
        view.dropDown.ItemFontSize = TypeScale.Body;
        view.dropDown.ItemTextColor = UIKit.Ink;
        view.dropDown.ListColor = UIKit.Paper;
        view.dropDown.SelectedItemColor = UIKit.PaperDeep;
        UIKit.Icon(UIKit.Place("Arrow", choice, 1, 0.5f, 80, 80, -20), "Icon", "down", 60, UIKit.InkSoft);
        view.dropDown.AddOptions([string.Empty, string.Empty]);

        view.msgField = UIKit.Field(popup.Body, "MsgField", LocalizationConstanceId.content_feedback_placeholder_title, 840, 560, y: -120,
            characterLimit: Constance.MAX_LENGTH_CONTENT_FEEDBACK);
        view.msgField.MultiLine = true;
        view.msgField.TextComponent!.Wrap = true;
        view.msgField.TextComponent.Alignment = TextAlign.UpperLeft;
        view.msgField.Placeholder!.Alignment = TextAlign.UpperLeft;
        UIKit.FooterButton(popup, "SendButton", LocalizationConstanceId.send_btn, ButtonStyle.Primary, 480).OnClick += view.PressSend;
        return popup.Root;
    }
}
