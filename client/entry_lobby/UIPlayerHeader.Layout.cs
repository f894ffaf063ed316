/*
 * Lays out the player header from left to right with a running x position, then hands the finished
 * parts to a UIPlayerHeader behaviour on the band. The edition decides whether there is an
 * experience bar and whether Show will display the avatar's frame. The buttons go back to the
 * caller as out parameters without click handlers, so each screen attaches its own.
 */
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniUI;

public partial class UIPlayerHeader
{
    public const float Height = 270;

    /// <summary>
    /// The header band across the top of a screen: an optional back button, the avatar with its level, the
    /// name over the experience bar, and the coin and gem chips (they open the shop's pages).
    /// </summary>
    public static UIPlayerHeader Build(Node screen, LobbyEdition edition, Config.ConfigGame? config, bool withBack, out Button? back,
        out Button avatar, out Button coins, out Button gems)
    {
        var band = UIKit.Band("Header", screen, 0, Height);
        UIBuild.Image(band, UIKit.Accent);
        UIBuild.Image(UIKit.Band("Shade", band, Height - 10, 10), Color.Black.WithAlpha(0.18f), raycast: false);
        // The x at which the next part starts; each part adds its own width and a gap. With a back
        // button the avatar starts at 30 + 130 = 160, without one at 30.
        float left = 30;
        // Stays null when withBack is false, so the caller must check it before hooking a click.
        back = null;
        if (withBack)
        {
            back = UIKit.IconButton(band, "BackButton", "back", 110, Color.White.WithAlpha(0.16f), Color.White);
            Pin(back.Node, 0, left);
            left += 130;
        }

        var avatarNode = UIKit.Place("Avatar", band, 0, 0.5f, 190, 190, left);
        var avatarView = UIKit.Avatar(avatarNode, withLevel: true);
        avatar = avatarNode.AddBehaviour<Button>();
        avatar.TargetGraphic = avatarView.avatarImg;
        // the kit's avatar draws without hit areas; the header's is a button, so its picture takes the pointer
        if (avatarView.avatarImg != null) avatarView.avatarImg.RaycastTarget = true;
        left += 215;

        // Keeps 360 free on the right for the chips, which are 320 wide and 30 in from the edge.
        // Without a back button left is 245 and the name gets 475; with one it is 375 and the name
        // gets 345.
        var nameWidth = 1080 - left - 360;
        // Raised by 42 to make room for the bar and its text; centred in the band when there is no
        // bar.
        var name = UIKit.Label(band, "DisplayName", null, TypeScale.Heading, Color.White, 0, 0.5f, nameWidth, 70, left, edition.HasExperienceBar ? 42 : 0,
            TextAlign.MiddleLeft, bold: true);
        // The name comes from the player, so any markup in it is shown as plain text.
        name.RichText = false;
        name.Wrap = false;

        Text? expText = null;
        Image? bar = null;
        Node expNode;
        if (edition.HasExperienceBar)
        {
            expNode = UIKit.Place("Experience", band, 0, 0.5f, nameWidth, 34, left, -22);
            bar = UIKit.ProgressBar(expNode, UIKit.Gold, Color.Black.WithAlpha(0.3f));
            expText = UIKit.Label(band, "ExperienceText", null, TypeScale.Minimum, UIKit.OnDark, 0, 0.5f, nameWidth, 44, left, -70,
                TextAlign.MiddleLeft);
            expText.RichText = false;
        }
        else
        {
            // Without a bar the avatar stands in as the experience node, so expTransf is still
            // set.
            expNode = avatarNode;
        }

        // The extra locals are needed because C# does not let a lambda capture an out parameter,
        // and the callback below uses both buttons.
        var coinChip = coins = Chip(band, "Coins", config?.CurrencySprs[(int)UserCurrencyType.Coin], 52, out var coinText);
        var gemChip = gems = Chip(band, "Gems", config?.CurrencySprs[(int)UserCurrencyType.Gem], -52, out var gemText);

        return band.AddBehaviour<UIPlayerHeader>(h =>
        {
            h.displayNameTxt = name;
            h.avatarImg = avatarView;
            h.levelTxt = avatarView.levelTxt;
            h.levelSlider = bar;
            h.expTxt = expText;
            h.coinTxt = coinText;
            h.gemTxt = gemText;
            h.coinTransf = coinChip.Node;
            h.gemTransf = gemChip.Node;
            h.expTransf = expNode;
            h.showExperience = edition.HasExperienceBar;
            h.showFrame = edition.HasFrame;
        });
    }

    private static Button Chip(Node band, string name, Sprite? icon, float y, out Text amount)
    {
        var node = UIKit.Place(name, band, 1, 0.5f, 320, 84, -30, y);
        amount = UIKit.CurrencyChip(node, icon);
        var plus = UIKit.Icon(node, "Plus", "plus", 40, UIKit.Gold);
        plus.Node.AnchorMin = plus.Node.AnchorMax = plus.Node.Pivot = new Vector2(1, 0.5f);
        plus.Node.AnchoredPosition = new Vector2(-14, 0);
        // The plus icon takes 14 + 40 = 54 from the right edge, so the amount stops at 62. The
        // "Amount" node has to exist by now, which is why CurrencyChip runs first.
        node.Find("Amount")!.OffsetMax = new Vector2(-62, 0);
        var button = node.AddBehaviour<Button>();
        return button;
    }

    private static void Pin(Node node, float anchorX, float x)
    {
        // With anchors and pivot on one point, x is the distance from that edge to the node's own
        // edge.
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(anchorX, 0.5f);
        node.AnchoredPosition = new Vector2(x, 0);
    }
}
