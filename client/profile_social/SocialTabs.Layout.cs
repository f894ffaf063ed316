using Platform;
using Tavrin.MiniUI;

public partial class SocialTabs
{
    /// <summary>
    /// A bar of tabs on <paramref name="band"/> in the edition's social colours; a press on a selectable tab calls
    /// <paramref name="press"/> with its index. The current tab keeps its full colour although it cannot be pressed.
    /// </summary>
    public static SocialTabs Build(Node band, IReadOnlyList<string> keys, bool secondEdition, Action<int> press)
    {
        var bar = UIKit.Tabs(band, keys);
        var tabs = band.AddBehaviour<SocialTabs>();
        tabs.bar = bar;
        if (secondEdition)
        {
            tabs.activeColor = RQ_UISocialPopup.buttonActiveNameColor;
            tabs.inactiveColor = RQ_UISocialPopup.buttonInactiveNameColor;
            bar.SetColours(UIKit.Paper, Color.White.WithAlpha(0), tabs.activeColor, tabs.inactiveColor, UIKit.Accent);
        }
        else
        {
            tabs.activeColor = UISocialPopup.buttonActiveNameColor;
            tabs.inactiveColor = UISocialPopup.buttonInactiveNameColor;
            bar.SetColours(UIKit.Accent, Color.White.WithAlpha(0), tabs.activeColor, tabs.inactiveColor);
        }

        tabs.buttons = new Button?[keys.Count];
        tabs.labels = new Text?[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var button = bar.ButtonOf(i);
            button.DisabledColor = Color.White;
            tabs.buttons[i] = button;
            tabs.labels[i] = bar.LabelOf(i);
        }

        bar.OnSelect += press;
        return tabs;
    }
}
