/*
 * Builds the splash as a hidden screen with a disc, a ring and a glyph stacked under one logo
 * node.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UISplashScreenPopup
{
    /// <summary>The night table with the game's red general piece in the middle.</summary>
    public static Node BuildTemplate()
    {
        var root = UIKit.Screen(UIPopupConstanceId.UISplashScreenPopup);
        root.SetActive(false);
        var view = root.AddBehaviour<UISplashScreenPopup>();
        var logo = UIBuild.Centred("Logo", root, 320, 320);
        // Run fades this group together with the disc's image; without it the ring and the glyph
        // would show at once.
        logo.AddBehaviour<CanvasGroup>();
        view.logoImg = UIBuild.Image(logo, UIKit.PaperDeep, UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("Ring", logo, 272, 272), UIKit.Cinnabar, UIBuild.Picture("ring.png"), raycast: false);
        UIKit.Text(UIBuild.Centred("Glyph", logo, 280, 280), null, 180, UIKit.Cinnabar, text: "帥", bold: true).MinFontSize = 180;
        return root;
    }
}
