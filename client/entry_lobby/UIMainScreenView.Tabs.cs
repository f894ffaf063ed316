/*
 * Handles the home screen's presses, with SelectTab at the centre for the edition that has tabs.
 * SelectTab sends the current page's content out sideways, opens the new page as a popup and
 * slides its content in, keeping currentPopupBase, currentPopupId and the running slides in step.
 * The other presses open popups or views directly, and some log to analytics depending on the
 * edition.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>The first edition's tab pages: a page leaves sideways as the next one comes in from the other side.</summary>
public partial class UIMainScreenView
{
    public void PressShop() => SelectTab(0, [], "PressShop", debounce: true);

    /// <summary>
    /// The number is the shop page to open, handed to the popup as its data: 1 for coins here, 2
    /// for gems below.
    /// </summary>
    public void PressCoin() => PressShopPage(1, "PressCoin");

    public void PressGem() => PressShopPage(2, "PressGem");

    public void PressPlayNow() => SelectTab(1, [], null, debounce: true);

    public void PressEndingChess() => SelectTab(2, [], "PressEndingChess", debounce: true);

    public void PressAchievement() => SelectTab(3, [], "PressAchievement", debounce: true);

    /// <summary>The coin and gem chips open a shop page: a tab without the debounce (the second edition: a plain popup).</summary>
    private void PressShopPage(int page, string content)
    {
        if (edition.MainScreenHasTabs)
        {
            SelectTab(0, [page], content, debounce: false);
            return;
        }

        UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, [page]);
        FirebaseManager.LogCustom(AnalyticsName, content, "");
    }

    /// <summary>
    /// The latest slide of each content node. Finished tweens stay listed until the node slides
    /// again, hence the IsActive check in FinishSlide.
    /// </summary>
    private readonly Dictionary<Node, Tween> slides = new();

    /// <summary>A slide under way ends at once, without its completion (so a page leaving is not hidden by it).</summary>
    private void FinishSlide(Node content)
    {
        if (slides.Remove(content, out var running) && running.IsActive) running.Complete(withCallbacks: false);
    }

    /// <summary>The content that slides: the first child of the first child of the page.</summary>
    public static Node? ContentOf(UIPopupBase? page) =>
        page != null && page.Node.ChildCount > 0 && page.Node.GetChild(0).ChildCount > 0 ? page.Node.GetChild(0).GetChild(0) : null;

    /// <summary>
    /// Callers without debounce neither wait for nextTimeOutSetting nor push it on, so a coin press
    /// straight after a tab press still goes through. A null content means no analytics entry, as
    /// for the play tab.
    /// </summary>
    private void SelectTab(int tab, object?[] data, string? content, bool debounce)
    {
        if (!edition.MainScreenHasTabs) return;
        var now = Time.TimeSinceStart;
        if (debounce)
        {
            if (nextTimeOutSetting > now) return;
            nextTimeOutSetting = now + TabDebounceSeconds;
        }

        var old = currentPopupId;
        // Going from tab 0 to 2 sends the old page to -1080 and brings the new one in from +1080;
        // going back mirrors it. Choosing the same tab again, as the coin chip can on the shop
        // tab, counts as going left.
        var toRight = old < tab;
        if (currentPopupBase != null && ContentOf(currentPopupBase) is { } leaving)
        {
            var leavingPage = currentPopupBase;
            // A page still sliding in is put at its end position first, so two tweens never pull
            // at the same content.
            FinishSlide(leaving);
            slides[leaving] = leaving.LocalMoveXTo(toRight ? -SlideDistance : SlideDistance, SlideSeconds).OnComplete(() =>
            {
                // Checked when the slide ends, not when it starts: by then the player may have
                // come back to this page, or it may have been closed already, and in both cases it
                // must not be hidden.
                if (!ReferenceEquals(currentPopupBase, leavingPage) && !leavingPage.IsDestroyed && UIManager.Instance?.IsStacked(leavingPage) == true)
                {
                    UIManager.HidePopup(leavingPage);
                }
            });
        }

        for (var i = 0; i < selectBtns.Length; i++)
        {
            // The chosen tab cannot be pressed again, which also gives it its DisabledColor as the
            // lit look.
            if (selectBtns[i] is { } button) button.Interactable = i != tab;
        }

        for (var i = 0; i < selectBtnTxts.Length; i++)
        {
            if (selectBtnTxts[i] is { } caption) caption.Color = i == tab ? grayColor : whiteColor;
        }

        var page = UIManager.ShowPopup(TabPages[tab], data);
        // Set only after the leaving page was taken from this field above; from here on the
        // completion callback sees the old page as no longer current.
        currentPopupBase = page;
        if (ContentOf(page) is { } coming)
        {
            // If the popup shown is the very page that was leaving, this stops its outward slide
            // before the start position is set.
            FinishSlide(coming);
            var p = coming.LocalPosition;
            coming.LocalPosition = new Vector3(toRight ? SlideDistance : -SlideDistance, p.Y, p.Z);
            slides[coming] = coming.LocalMoveXTo(0, SlideSeconds);
        }

        // OnCustomHide clears currentPopupBase but not this number, so the next show has no page
        // to slide out yet still takes its direction from the last tab.
        currentPopupId = tab;
        fakeBotTransf?.SetActive(tab == 1);
        if (content != null) FirebaseManager.LogCustom(AnalyticsName, content, "");
    }

    public void PressLobby()
    {
        // Hiding comes before showing, as the lobby is itself a view and would be caught by
        // HideAllView.
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        UIManager.ShowView(UIViewConstanceId.UILobbyView, []);
        FirebaseManager.LogCustom(AnalyticsName, "PressLobby", "");
    }

    // ---- the second edition's mode buttons ----

    public void PressClassicMode() => UIPlayNowPopup.OpenLobby(0, "PressClassicMode", AnalyticsName);

    public void PressHideMode() => UIPlayNowPopup.OpenLobby(2, "PressHideMode", AnalyticsName);

    public void PressCoTheMode() => UIPlayNowPopup.OpenLobby(4, "PressCoTheMode", AnalyticsName);

    /// <summary>
    /// The board presses do nothing in the tabbed edition, where boards is never built.
    /// </summary>
    public void PressTopCoin() => boards?.PressTopCoin();

    public void PressTopMMR() => boards?.PressTopMMR();

    public void PressTopDailyMMR() => boards?.PressTopDailyMMR();

    // ---- the other pages ----

    public void PressSpin() => ShowLogged(UIPopupConstanceId.UISpinPopup, "PressSpin");

    public void PressCalendar() => ShowLogged(UIPopupConstanceId.UIWeeklyRewardPopup, "PressCalendar");

    public void PressEvent() => ShowMaybeLogged(UIPopupConstanceId.UIEventPopup, "PressEvent");

    public void PressAvatar()
    {
        // Without a data centre the popup still opens, with an empty id.
        var id = Root?.DataCenter?.ApplicationUser.UserId ?? string.Empty;
        UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [id]);
        FirebaseManager.LogCustom(AnalyticsName, "PressAvatar", "");
    }

    public void PressSetting() => ShowMaybeLogged(UIPopupConstanceId.UISettingPopup, "PressSetting");

    public void PressMailBox() => ShowMaybeLogged(UIPopupConstanceId.UIMailBoxPopup, "PressMailBox");

    public void PressSocial() => ShowMaybeLogged(UIPopupConstanceId.UISocialPopup, "PressSocial");

    public void PressFriend() => UIManager.ShowPopup(UIPopupConstanceId.UIFriendPopup, []);

    /// <summary>The second edition's quest and shop buttons open plain popups.</summary>
    public void PressQuests() => UIManager.ShowPopup(UIPopupConstanceId.UIAchievementPopup, []);

    public void PressShopPopup() => UIManager.ShowPopup(UIPopupConstanceId.UIShopPopup, []);

    /// <summary>
    /// Needs no edition check: its callers, spin and calendar, have buttons only in the tabbed
    /// edition's tool row.
    /// </summary>
    private static void ShowLogged(string popup, string content)
    {
        UIManager.ShowPopup(popup, []);
        FirebaseManager.LogCustom(AnalyticsName, content, "");
    }

    /// <summary>The second edition shows these without analytics.</summary>
    private void ShowMaybeLogged(string popup, string content)
    {
        UIManager.ShowPopup(popup, []);
        if (edition.MainScreenHasTabs) FirebaseManager.LogCustom(AnalyticsName, content, "");
    }

    /// <summary>
    /// The second edition keeps the first instance it made, so without this a screen from one test
    /// would still be the Instance in the next.
    /// </summary>
    internal static void ResetStaticsForTests() => instance = null;
}
