/*
 * Builds the rank-up card: the old badge and name on the left, an arrow, and the new badge and
 * name on the right over a star-shaped light. The badge holders and name labels are left empty and
 * stored on the popup to be filled later.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIRankUpPopup
{
    public static Node BuildTemplate()
    {
        // There is no corner close button, so the footer button is the one this card offers for
        // closing.
        var parts = UIKit.Popup(UIPopupConstanceId.UIRankUpPopup, 960, 1060, LocalizationConstanceId.rank_up_title, closeButton: false);
        var popup = parts.Root.AddBehaviour<UIRankUpPopup>();
        popup.baseEffect = parts.Effect;
        UIKit.Label(parts.Body, "Congratulation", LocalizationConstanceId.rank_up_congratulation_rank_title, TypeScale.Body, UIKit.Ink,
            0.5f, 1, 860, 120, 0, -10);

        var stage = UIKit.Place("Stage", parts.Body, 0.5f, 0.5f, 880, 520, 0, -40);
        // Shares its anchor with the new badge's holder and is created before it, so it is drawn
        // behind the badge.
        popup.lightImg = UIBuild.Image(UIKit.Place("Light", stage, 0.75f, 0.58f, 380, 380), UIKit.Gold.WithAlpha(0.35f), UIKit.IconSprite("star"), raycast: false);
        popup.lightImg.PreserveAspect = true;
        popup.oldParent = UIKit.Place("OldBadge", stage, 0.25f, 0.58f, 240, 240);
        popup.newParent = UIKit.Place("NewBadge", stage, 0.75f, 0.58f, 240, 240);
        // turned and scaled about their middles, so the light stays centred on the new badge
        foreach (var node in new[] { popup.lightImg.Node, popup.oldParent, popup.newParent }) node.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        UIKit.Icon(stage, "Arrow", "next", 90, UIKit.InkSoft);
        // Each name uses the same horizontal anchor as its badge, 0.25 or 0.75, and so stays
        // centred below it.
        popup.oldRankNameTxt = UIKit.Label(stage, "OldRankName", null, TypeScale.Body, UIKit.InkSoft, 0.25f, 0, 400, 80, 0, 40, bold: true);
        popup.newRankNameTxt = UIKit.Label(stage, "NewRankName", null, TypeScale.Heading, UIKit.Accent, 0.75f, 0, 400, 80, 0, 40, bold: true);

        popup.closeBtn = UIKit.FooterButton(parts, "CloseButton", LocalizationConstanceId.agree_btn, ButtonStyle.Primary);
        popup.closeBtn.OnClick += popup.PressClose;
        return parts.Root;
    }
}
