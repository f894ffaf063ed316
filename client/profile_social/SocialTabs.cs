using System.Numerics;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// One tab bar of the social screens. The bar keeps no index of its own: the current tab is the one whose button
/// cannot be pressed, so a popup that is shown again finds the tab it was left on in its buttons.
/// </summary>
public partial class SocialTabs : Behaviour
{
    public Button?[] buttons = [];
    public Text?[] labels = [];
    public Color activeColor = Color.White;
    public Color inactiveColor = Color.White;

    /// <summary>The segmented control that draws the bar.</summary>
    public TabBar? bar;

    /// <summary>The tab whose button is not selectable; -1 when every button is.</summary>
    public int Current
    {
        get
        {
            for (var i = 0; i < buttons.Length; i++)
            {
                if (buttons[i] is { Interactable: false }) return i;
            }

            return -1;
        }
    }

    /// <summary>Whether a tab's button can be pressed (the tab is not the current one).</summary>
    public bool IsSelectable(int index) => buttons[index]?.Interactable ?? false;

    /// <summary>The chosen tab's button stops being selectable and its label takes the active colour; the rest the opposite.</summary>
    public void Select(int index)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { } button) button.Interactable = i != index;
            if (labels[i] is { } label) label.Color = i == index ? activeColor : inactiveColor;
        }

        bar?.SetSelectedWithoutNotify(index);
    }

    /// <summary>Shows or hides a tab; the tabs shown share the bar's width.</summary>
    public void SetTabVisible(int index, bool visible)
    {
        if (buttons[index] is not { } button || button.Node.ActiveSelf == visible) return;
        button.Node.SetActive(visible);
        var shown = buttons.Where(b => b != null && b.Node.ActiveSelf).Select(b => b!.Node).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var tab = shown[i];
            tab.AnchorMin = new Vector2((float)i / shown.Count, 0);
            tab.AnchorMax = new Vector2((float)(i + 1) / shown.Count, 1);
            tab.OffsetMin = new Vector2(i == 0 ? 8 : 4, 8);
            tab.OffsetMax = new Vector2(i == shown.Count - 1 ? -8 : -4, -8);
        }
    }
}
