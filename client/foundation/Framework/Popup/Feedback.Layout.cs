/*
 * Builds the node trees of a message banner, a top message strip and a loading overlay in code.
 * Each Build creates the nodes, adds the controller, hands it the parts it works with and returns
 * it. The banner and the overlay come back with their root node inactive; the strip's root is left
 * as created and only its two boards are hidden.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIMessageFloatController
{
    public static UIMessageFloatController Build(string name, Node parent, Color board)
    {
        var node = UIBuild.Centred(name, parent, 940, 150);
        UIBuild.Image(node, board, UIBuild.Picture("panel.png", 24), raycast: false);
        var banner = node.AddBehaviour<UIMessageFloatController>();
        var text = UIBuild.Stretch("Message", node);
        // Insets of 40 at the sides and 10 above and below leave 860 by 130 of the 940 by 150
        // banner for the text.
        text.OffsetMin = new Vector2(40, 10);
        text.OffsetMax = new Vector2(-40, -10);
        banner.msgTxt = UIBuild.Label(text, "", 42, Color.White);
        banner.msgTxt.RichText = true;
        node.SetActive(false);
        return banner;
    }
}

public partial class UIMessageTopFloatController
{
    public static UIMessageTopFloatController Build(string name, Node parent, Node canvas)
    {
        var node = UIBuild.Node(name, parent);
        // Anchored along the parent's whole top edge: a width delta of 0 gives the full width, and
        // the 90 high strip starts 150 below the top.
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(0, 90);
        node.AnchoredPosition = new Vector2(0, -150);
        var top = node.AddBehaviour<UIMessageTopFloatController>();
        top.canvas = canvas;
        top.boardTransf = UIBuild.Stretch("Board", node);
        UIBuild.Image(top.boardTransf, UIBuild.Ink.WithAlpha(0.8f), raycast: false);
        top.boardTransf2 = UIBuild.Node("Board2", node);
        // Anchored to the strip's bottom edge with the pivot on its own top, so this 6 high line
        // hangs just below the strip.
        top.boardTransf2.AnchorMin = Vector2.Zero;
        top.boardTransf2.AnchorMax = new Vector2(1, 0);
        top.boardTransf2.Pivot = new Vector2(0.5f, 1);
        top.boardTransf2.SizeDelta = new Vector2(0, 6);
        UIBuild.Image(top.boardTransf2, UIBuild.Wood, raycast: false);
        top.boardTransf.SetActive(false);
        top.boardTransf2.SetActive(false);
        // Left-aligned on a left pivot, so its local x is where its first letter starts.
        var text = UIBuild.Node("Message", node);
        text.AnchorMin = text.AnchorMax = new Vector2(0.5f, 0.5f);
        text.Pivot = new Vector2(0, 0.5f);
        text.SizeDelta = new Vector2(6000, 90);
        // Puts the text's left edge 4000 to the right of the strip's centre, which is out of sight
        // on a strip narrower than 8000.
        text.AnchoredPosition = new Vector2(4000, 0);
        top.msgTxt = UIBuild.Label(text, "", 44, Color.Yellow, TextAlign.MiddleLeft, wrap: false);
        top.msgTxt.RichText = true;
        return top;
    }
}

namespace Tavrin.MiniPopup
{
    public partial class UILoadingController
    {
        public static UILoadingController Build(string name, Node parent)
        {
            var node = UIBuild.Stretch(name, parent);
            var overlay = node.AddBehaviour<UILoadingController>();
            overlay.board = UIBuild.Node("Board", node);
            UIBuild.Image(overlay.board, new Color(0, 0, 0, 0.55f));
            overlay.SetFullBoard();
            var icon = UIBuild.Centred("Icon", node, 180, 180, 0, 60);
            overlay.loadingIconImg = UIBuild.Image(icon, Color.White, UIBuild.Picture("ring.png"), raycast: false);
            // Three quarters of a ring, so that its turning shows.
            overlay.loadingIconImg.Type = ImageType.Filled;
            overlay.loadingIconImg.FillMethod = FillMethod.Radial360;
            overlay.loadingIconImg.FillAmount = 0.75f;
            var text = UIBuild.Centred("Message", node, 960, 140, 0, -120);
            overlay.loadingTxt = UIBuild.Label(text, "", 46, Color.White);
            // Tags in a loading message show as typed, unlike in the two message controllers
            // above.
            overlay.loadingTxt.RichText = false;
            node.SetActive(false);
            return overlay;
        }
    }
}
