/*
 * Builds the update card, whose change log scrolls vertically and can be of any length. The text's
 * height drives the content's height through the fitter and the stack, and the scroll view moves
 * that content inside the masked area. OnCustomShow later fills in the text and picks the buttons
 * that fit the update.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIUpdatePopup
{
    /// <summary>A card with the change log in a scroll area, the update button and either "later" or "quit".</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIUpdatePopup, 960, 1100, LocalizationConstanceId.update_popup_title, closeButton: false);
        var view = popup.Root.AddBehaviour<UIUpdatePopup>();
        view.baseEffect = popup.Effect;

        var area = UIKit.Inset("ChangeLog", popup.Body, 0, 0, 0, 0);
        UIKit.Card(area, UIKit.PaperDeep).RaycastTarget = true;
        area.AddBehaviour<RectMask>();
        var scroll = area.AddBehaviour<ScrollView>();
        scroll.Horizontal = false;
        var content = UIBuild.Node("Content", area);
        // Anchored and pivoted at the top edge, the content grows downwards, and position zero
        // means the start of the log. OnCustomShow relies on this to scroll back.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var stack = content.AddBehaviour<StackLayout>();
        stack.FitToContent = true;
        stack.PaddingLeft = stack.PaddingRight = stack.PaddingTop = stack.PaddingBottom = 30;
        scroll.Content = content;
        var textNode = UIBuild.Node("Text", content);
        textNode.SizeDelta = new Vector2(0, 100);
        view.contentTxt = UIKit.Text(textNode, null, TypeScale.Body, UIKit.Ink, TextAlign.UpperLeft);
        view.contentTxt.VerticalOverflow = TextOverflow.Overflow;
        // The minimum equals the normal size, so a long log keeps its letter size and scrolls.
        view.contentTxt.MinFontSize = TypeScale.Body;
        textNode.AddBehaviour<TextHeightFitter>();
        view.scrollRect = scroll;

        UIKit.FooterButton(popup, "UpdateButton", LocalizationConstanceId.update_btn, ButtonStyle.Primary).OnClick += view.PressUpdate;
        // Both buttons are built here, but each show leaves just one active: this one for an
        // optional update, the quit button for a forced one. IsForced and the back key read that
        // state.
        view.closeBtn = UIKit.FooterButton(popup, "CloseButton", LocalizationConstanceId.exit_update_btn, ButtonStyle.Secondary);
        view.closeBtn.OnClick += view.PressClose;
        view.exitGameBtn = UIKit.FooterButton(popup, "ExitGameButton", LocalizationConstanceId.quit_game_btn, ButtonStyle.Danger);
        view.exitGameBtn.OnClick += view.PressExitGame;
        return popup.Root;
    }
}
