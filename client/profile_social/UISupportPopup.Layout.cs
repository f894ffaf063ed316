/*
 * Builds the support card and wires it up: each row of a small table holds a button's name, icon,
 * text key, style and handler, and the loop turns the rows into buttons. The view is attached
 * first because the rows and the close button take their handlers from it.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UISupportPopup
{
    /// <summary>A card with three wide buttons: feedback, the fan page, the player group.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UISupportPopup, 900, 820, LocalizationConstanceId.support_popup_title, footerHeight: 0);
        var view = popup.Root.AddBehaviour<UISupportPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        (string Name, string Icon, string Key, ButtonStyle Style, Action Press)[] rows =
        [
            ("FeedbackButton", "chat", LocalizationConstanceId.feedback_btn, ButtonStyle.Primary, view.PressFeedback),
            ("FanpageButton", "star", LocalizationConstanceId.fanpage_btn, ButtonStyle.Secondary, view.PressFanpage),
            ("GroupButton", "people", LocalizationConstanceId.fb_group_btn, ButtonStyle.Secondary, view.PressGroup),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows sit 180 apart at 190, 10 and -170; with buttons 130 high, that leaves a gap of
            // 50.
            var button = UIKit.Button(popup.Body, rows[i].Name, rows[i].Key, rows[i].Style, 720, 130, 0, 190 - i * 180);
            button.OnClick += rows[i].Press;
            UIKit.Icon(button.Node, "Icon", rows[i].Icon, 64, Color.White, -290);
        }
        return popup.Root;
    }
}
