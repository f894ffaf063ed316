/*
 * Builds the endgame page as a popup: BuildTemplate makes the frame with title and close button,
 * attaches the behaviour, and fills the body with a star icon above a text that starts without
 * content.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniUI;

/// <summary>The main screen's endgame page: a picture and a text, with nothing behind them yet.</summary>
public class UIEndingChessPopup : UIPopupBase
{
    public Image? energyImg;
    public Text? energyTxt;

    /// <summary>
    /// A forced close takes the same HidePopup path as the close button.
    /// </summary>
    public override void OnCustomForceClose() => UIManager.HidePopup(this);

    public static Node BuildTemplate()
    {
        var parts = UIKit.Popup(UIPopupConstanceId.UIEndingChessPopup, 900, 900, LocalizationConstanceId.ending_chess_tab_btn, footerHeight: 0);
        var popup = parts.Root.AddBehaviour<UIEndingChessPopup>();
        popup.baseEffect = parts.Effect;
        // The handler captures the popup made in this call.
        parts.Close!.OnClick += () => UIManager.HidePopup(popup);
        popup.energyImg = UIKit.Icon(parts.Body, "Energy", "star", 220, UIKit.Gold, 0, 80);
        popup.energyTxt = UIKit.Label(parts.Body, "EnergyText", null, TypeScale.Heading, UIKit.Ink, 0.5f, 0.5f, 700, 100, 0, -120);
        return parts.Root;
    }
}
