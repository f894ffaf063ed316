/*
 * Checks when the events popup opens by itself, what it lists, how tall its cells are and where a
 * cell's button leads. Events fills the client's event list; after that a test either calls
 * UIEventPopup.CheckShow, the automatic route with its conditions, or Open, which shows the popup
 * directly. Those conditions rest on state outside the popup: the configuration, a per-run flag, a
 * time kept in Preferences and the replaceable clock CustomDateTime.LocalNow. The tests therefore
 * set that state before the call.
 */
using Networking;
using Helper;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Rewards;

[Collection("Global")]
public sealed class EventPopupTests : IDisposable
{
    private readonly RewardKit kit = new();
    private readonly List<Uri> opened = new();

    /// <summary>
    /// Addresses are collected in the list instead of being handed to the device, so a test can
    /// read what would have opened.
    /// </summary>
    public EventPopupTests() => Device.UrlOpener = opened.Add;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Replaces the whole event list. Timestamps rise by one per entry, so no two are equal, and
    /// each link ends in its own message key.
    /// </summary>
    private void Events(params (string Message, bool IsDel)[] events)
    {
        kit.Data.EventItemLst.Clear();
        long ts = 1_700_000_000_000;
        foreach (var (message, isDel) in events)
            kit.Data.EventItemLst.Add(new EventItem { Message = message, Ts = ts++, Link = "/pages/events.html#" + message, IsDel = isDel });
    }

    private UIEventPopup Open()
    {
        var popup = kit.Show<UIEventPopup>(UIPopupConstanceId.UIEventPopup);
        kit.Run(0.4);
        return popup;
    }

    private void Close(UIEventPopup popup)
    {
        popup.PressClose();
        kit.Run(0.4);
    }

    [Fact]
    public void The_popup_opens_by_itself_once_a_run_when_allowed_and_a_run_not_allowed_yet_keeps_its_chance()
    {
        Events(("event_0_title", false), ("event_1_title", false), ("news_0_title", false));
        // The refused check must not use up the run's single automatic opening, or the allowed
        // check below would show nothing.
        kit.Config.UpdateOtherConfigVersion(DataObject.ParseJson("{\"Version\":2,\"IsShowEvent\":false}"));
        UIEventPopup.CheckShow();
        Assert.False(kit.IsShown(UIPopupConstanceId.UIEventPopup));

        kit.Config.UpdateOtherConfigVersion(DataObject.ParseJson("{\"Version\":3,\"IsShowEvent\":true}"));
        UIEventPopup.CheckShow();
        var popup = kit.Top<UIEventPopup>();
        Assert.NotNull(popup);
        kit.Run(0.4);
        Assert.Equal(3, popup!.tempEventItemLst.Count);
        Close(popup);
        // The events and the permission are unchanged, so only the opening earlier in this run can
        // hold the popup back.
        UIEventPopup.CheckShow();
        Assert.False(kit.IsShown(UIPopupConstanceId.UIEventPopup));
        Assert.Contains(("OnCustomShow", ""), kit.Events(UIEventPopup.AnalyticsName));
    }

    [Fact]
    public void Withdrawn_messages_are_not_listed_but_still_open_the_popup_which_then_says_there_is_none()
    {
        // The only event is withdrawn: it still counts as a reason to open, yet is filtered out of
        // the list the popup shows.
        Events(("event_0_title", true));
        UIEventPopup.CheckShow();
        var popup = kit.Top<UIEventPopup>()!;
        kit.Run(0.4);
        Assert.Empty(popup.tempEventItemLst);
        Assert.True(popup.noFillTransf!.ActiveSelf);

        // a pushed change refreshes the open popup in place
        NetworkingAPI.OnEvent(new OperationEvent("oE")
        {
            ScriptData = DataObject.ParseJson("{\"Msgs\":[{\"Ts\":5,\"MsgKey\":\"event_1_title\",\"IsDel\":false,\"Link\":\"\"}]}")!,
        });
        // The withdrawn event stays filtered out, so the pushed one is the only entry, and it
        // appears without a tick or a reopening.
        Assert.Single(popup.tempEventItemLst);
        Assert.False(popup.noFillTransf.ActiveSelf);
    }

    [Fact]
    public void Not_again_today_keeps_it_away_until_local_midnight_and_the_time_is_kept_as_text()
    {
        // Half an hour before midnight, so that one hour later is 00:30 on the next day, past the
        // stored time.
        var evening = new DateTime(2025, 3, 1, 23, 30, 0);
        CustomDateTime.LocalNow = () => evening;
        Events(("event_0_title", false));
        var popup = Open();
        popup.dontShowTodayToggle!.IsOn = true;
        Close(popup);
        var midnight = CustomDateTime.CurrentMillitime(new DateTime(2025, 3, 2));
        Assert.Equal(midnight, UIEventPopup.TsNextShow);
        // The stored text is culture-invariant, so it does not depend on the device's language
        // settings.
        Assert.Equal(midnight.ToString(System.Globalization.CultureInfo.InvariantCulture), Preferences.GetString(UIEventPopup.TsNextShowKey, ""));
        UIEventPopup.CheckShow();
        Assert.False(kit.IsShown(UIPopupConstanceId.UIEventPopup));

        // the next run, after midnight
        UIEventPopup.isFirstShowOnThisSession = false;
        CustomDateTime.LocalNow = () => evening.AddHours(1);
        UIEventPopup.CheckShow();
        Assert.True(kit.IsShown(UIPopupConstanceId.UIEventPopup));
    }

    [Fact]
    public void A_stored_time_that_is_not_a_number_lets_the_popup_show()
    {
        Events(("event_0_title", false));
        // Text that cannot be read as a number counts as no stored time, so it neither throws nor
        // blocks the popup.
        Preferences.SetString(UIEventPopup.TsNextShowKey, "soon");
        UIEventPopup.CheckShow();
        Assert.True(kit.IsShown(UIPopupConstanceId.UIEventPopup));
    }

    [Fact]
    public void A_cell_is_50_a_line_of_its_message_plus_150_and_an_index_outside_the_list_gets_the_templates_height()
    {
        var three = "One line of an announcement that keeps going long enough to need three lines in its cell, " +
            "and then a little more so that it does";
        Events(("event_0_title", false), (three, false));
        var popup = Open();
        // One line gives 50 + 150 = 200 and three lines give 3 * 50 + 150 = 300. Index 5 lies
        // beyond the two events and falls back to the template's height instead of throwing.
        Assert.Equal(200, popup.GetCellViewSize(popup.list!, 0));
        Assert.Equal(300, popup.GetCellViewSize(popup.list!, 1));
        Assert.Equal(popup.cellItem!.Node.SizeDelta.Y, popup.GetCellViewSize(popup.list!, 5));
    }

    /// <summary>
    /// The message's own link opens only when both conditions hold; a missing app or a link with
    /// another scheme leads to the product's page.
    /// </summary>
    public static TheoryData<bool, string, string> Links => new()
    {
        // social app installed, the message's link, what opens
        { true, "/pages/events.html#spring", "/pages/events.html#spring" },
        { false, "/pages/events.html#spring", UISupportPopup.FanpageWebLink },
        { true, "file:///etc/passwd", UISupportPopup.FanpageWebLink },
        { true, "javascript:alert(1)", UISupportPopup.FanpageWebLink },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_button_opens_the_messages_link_with_the_app_and_only_when_it_is_a_web_address_else_the_products_page(bool app, string link, string expected)
    {
        UISupportPopup.PackageQuery = _ => app;
        kit.Data.EventItemLst.Clear();
        kit.Data.EventItemLst.Add(new EventItem { Message = "event_0_title", Ts = 1, Link = link });
        var popup = Open();
        var cell = popup.Node.GetBehavioursInChildren<UIEventItemController>(false).Single();
        kit.Host.Click(cell.goBtn!.Node);
        Assert.Equal(GameWebView.Address(expected), Assert.Single(opened).ToString());
        // The suffix follows the app alone, not the page opened: a refused link with the app
        // installed still records 0.
        Assert.Contains(kit.Analytics.Events, e => e.Name == "UIEventItemController_Fanpage_" + (app ? 0 : 1));
    }
}
