/*
 * Builds the node tree of the large avatar popup and hands its picture and ring to a
 * UIShowAvatarPopup behaviour, which fills them once it is shown.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

public partial class UIShowAvatarPopup
{
    /// <summary>A card that is mostly the picture, with the download ring over it.</summary>
    public static Node BuildTemplate()
    {
        var popup = UIKit.Popup(UIPopupConstanceId.UIShowAvatarPopup, 1000, 1200, LocalizationConstanceId.player_info_popup_title, footerHeight: 0);
        var view = popup.Root.AddBehaviour<UIShowAvatarPopup>();
        view.baseEffect = popup.Effect;
        popup.Close!.OnClick += view.PressClose;
        var frame = UIBuild.Centred("Picture", popup.Body, 900, 900);
        UIKit.Card(frame, Color.White);
        // At 860 inside a 900 frame, the picture leaves a white border of 20 units on each side.
        view.avatarImg = UIBuild.Image(UIBuild.Centred("Avatar", frame, 860, 860), Color.White, raycast: false);
        view.avatarImg.PreserveAspect = true;
        var ring = UIBuild.Centred("Progress", frame, 260, 260);
        view.processImg = UIBuild.Image(ring, UIKit.Accent, UIBuild.Picture("ring.png"), raycast: false);
        view.processImg.Type = ImageType.Filled;
        view.processImg.FillMethod = FillMethod.Radial360;
        // Empty at first, so no ring shows until Download sets it to 1 and lowers it as bytes
        // arrive.
        view.processImg.FillAmount = 0;
        return popup.Root;
    }
}
