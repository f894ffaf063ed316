using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIGuidePopup
{
    /// <summary>A tall card whose body is the page area, like the terms popup.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIGuidePopup, 1000, 1700, LocalizationConstanceId.guide_popup_title);
        var view = popup.Root.AddBehaviour<UIGuidePopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var page = UIKit.Inset("Page", popup.Body, 0, 0, 0, 0);
        UIKit.Card(page, Color.White);
        view.webViewTransf = page;
        UIKit.FooterButton(popup, "OkButton", LocalizationConstanceId.agree_btn, ButtonStyle.Primary, 480).OnClick += view.PressClose;
        view.uiLoadingController = UILoadingController.Build("Loading", popup.Card);
        return popup.Root;
    }
}
