/*
 * Builds the about popup's node tree and hands the behaviour the two parts it drives when shown,
 * the scroll view and the loading indicator. The close button and the footer button both end in
 * PressClose.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIAboutPopup
{
    /// <summary>A card with the game's name and the about text in a scroll view.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIAboutPopup, 960, 1300, LocalizationConstanceId.about_popup_title);
        var view = popup.Root.AddBehaviour<UIAboutPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var area = UIKit.Inset("Text", popup.Body, 0, 0, 0, 0);
        UIKit.Card(area, Color.White);
        // Clips the content, which at 1400 units is set taller than the window it scrolls in.
        area.AddBehaviour<RectMask>();
        var scroll = area.AddBehaviour<ScrollView>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        // The height is fixed, not measured from the text. With insets of 280 above and 40 below,
        // the text gets 1400 - 280 - 40 = 1080 units, so a longer text needs a larger number here.
        var content = UIKit.Band("Content", area, 0, 1400);
        scroll.Content = content;
        view.scrollRect = scroll;
        var icon = UIKit.Place("Emblem", content, 0.5f, 1, 200, 200, 0, -40);
        UIBuild.Image(icon, UIKit.Accent, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(icon, "Icon", "crown", 120, Color.White);
        var text = UIKit.Text(UIKit.Inset("Body", content, 50, 280, 50, 40), LocalizationConstanceId.about_content_title, TypeScale.Body, UIKit.Ink,
            TextAlign.UpperLeft);
        text.LineSpacing = 1.2f;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.agree_btn, ButtonStyle.Primary, 480).OnClick += view.PressClose;
        return popup.Root;
    }
}
