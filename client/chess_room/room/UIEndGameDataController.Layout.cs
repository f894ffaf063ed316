/*
 * Builds the node tree of the end-of-game gains row and stores its groups and texts in the
 * controller's fields, which Show later fills; Gain makes one icon-and-amount group per currency.
 */
using Platform;
using Tavrin.MiniUI;

public partial class UIEndGameDataController
{
    /// <summary>A dark pill of three gains (coins, rating, experience), each an icon and a number; hidden until shown.</summary>
    public static UIEndGameDataController Build(Node parent, string name)
    {
        var node = UIBuild.Centred(name, parent, 640, 100, 0, StartHeight);
        UIBuild.Image(node, UIKit.Night.WithAlpha(0.9f), UIBuild.Picture("button.png", 20), raycast: false);
        var row = UIKit.Inset("Gains", node, 20, 0, 20, 0);
        row.AddBehaviour<HorizontalRow>().spacing = 30;
        var result = node.AddBehaviour<UIEndGameDataController>();
        result.coinGroup = Gain(row, "Coin", "coin", UIKit.Gold, out result.coinTxt);
        result.mmrGroup = Gain(row, "Mmr", "trophy", UIKit.Sky, out result.mmrTxt);
        result.expGroup = Gain(row, "Exp", "star", UIKit.Jade, out result.expTxt);
        // Hidden only once the fields are set; Show activates the node again.
        node.SetActive(false);
        return result;
    }

    private static Node Gain(Node row, string name, string icon, Color colour, out Text? text)
    {
        // The group spans -90 to 90: the 52-wide icon centred at -58 ends at -32, and the amount,
        // inset by 62, starts at -28.
        var group = UIBuild.Centred(name, row, 180, 80);
        UIKit.Icon(group, "Icon", icon, 52, colour, -58);
        text = UIKit.Text(UIKit.Inset("Amount", group, 62, 0, 0, 0), null, TypeScale.Heading, colour, TextAlign.MiddleLeft, bold: true);
        text.Wrap = false;
        return group;
    }
}
