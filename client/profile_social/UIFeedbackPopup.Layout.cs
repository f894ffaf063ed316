/*
 * Builds the feedback card and connects its drop-down, message field and send button to the view,
 * whose OnCustomShow supplies the option texts and whose PressSend reads both inputs.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIFeedbackPopup
{
    /// <summary>A card with the kind of message (a drop-down), the message field and the send button.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIFeedbackPopup, 960, 1160, LocalizationConstanceId.feedback_popup_title);
        var view = popup.Root.AddBehaviour<UIFeedbackPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;

        // Two blank options hold the places that OnCustomShow fills: 0 for a bug report, 1 for
        // feedback. PressSend sends the selected index, so their order matters.
        view.dropDown = UIKit.Dropdown(popup.Body, "DropDown", [string.Empty, string.Empty], 840, 120, 0, 280);

        // The limit counts the text as typed, while PressSend checks the length after trimming.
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
