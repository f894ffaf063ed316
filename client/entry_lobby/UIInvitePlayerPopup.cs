/*
 * Keeps one tab of the outgoing popup selected at a time: OnCustomShow and the tab bar's select
 * event both lead to Show, which updates the buttons, the bar and the tab controllers together.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>Outgoing invitations from a room: friends online, players in the lobby, or a search by name.</summary>
public partial class UIInvitePlayerPopup : UIPopupBase
{
    public Button?[] tabBtns = [];
    public UIInvitePlayerBaseController?[] uiInvitePlayerBaseControllers = [];
    public Tavrin.MiniUI.TabBar? tabBar;
    public int currentTabId;

    public override void OnCustomShow(object?[] instantiateData)
    {
        // Without a tab id the popup opens on the current currentTabId.
        if (instantiateData.Length > 0 && instantiateData[0] is int tab) currentTabId = tab;
        Show(currentTabId);
    }

    public void Show(int tabId)
    {
        // An id outside the array, such as 3 with three tabs, becomes 0.
        if (tabId < 0 || tabId >= uiInvitePlayerBaseControllers.Length) tabId = 0;
        currentTabId = tabId;
        for (var i = 0; i < tabBtns.Length; i++)
        {
            if (tabBtns[i] is { } button) button.Interactable = i != tabId;
        }

        // Show itself handles the bar's OnSelect, so a notifying call would enter it again.
        tabBar?.SetSelectedWithoutNotify(tabId);
        foreach (var tab in uiInvitePlayerBaseControllers) tab?.Hide();
        uiInvitePlayerBaseControllers[tabId]?.Show();
        FirebaseManager.LogCustom("UIInvitePlayerPopup", "Show" + tabId, "");
    }

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose() => PressClose();
}
