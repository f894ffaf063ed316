/*
 * Checks how UIManager orders, reuses and removes screens and popups, using the recording probes
 * of ScreenFixture. Views and popups live in separate stacks whose last entry is the front one,
 * and the back key is offered to the front popup before the latest view. Invalid requests are
 * expected to log an error and leave the stacks as they were.
 */
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class ScreenManagerTests : IDisposable
{
    private readonly ScreenFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Start_up_shows_the_loading_screen_alone_with_no_popup()
    {
        Assert.Equal([UIViewConstanceId.UILoadingView], fx.Manager.ViewStack.Select(v => v.Node.Name));
        Assert.Empty(fx.Manager.PopupStack);
        Assert.True(fx.Manager.ViewStack[0].Node.ActiveInHierarchy);
    }

    [Fact]
    public void Hiding_a_middle_popup_keeps_the_others_in_order()
    {
        var a = fx.Show("ProbeA");
        var b = fx.Show("ProbeB");
        fx.Show("ProbeC");

        UIManager.HidePopup(b);

        Assert.Equal(["ProbeA", "ProbeC"], fx.PopupStackNames);
        Assert.False(b.Node.ActiveSelf);
        // The last stack entry is now ProbeC. ProbeA is still open but is not the front one.
        Assert.True(UIManager.IsLastPopup(fx.Manager.PopupStack[^1]));
        Assert.False(UIManager.IsLastPopup(a));
    }

    [Fact]
    public void Showing_an_open_popup_reuses_it_moves_its_one_entry_to_the_top_and_shows_again()
    {
        var a = fx.Show("ProbeA", 1);
        fx.Show("ProbeB");
        // ProbeA is open below ProbeB at this point, so the request has to move its entry, not add
        // another.
        var again = fx.Show("ProbeA", 2);

        Assert.Same(a, again);
        Assert.Equal(["ProbeB", "ProbeA"], fx.PopupStackNames);
        Assert.Equal(2, a.Calls.Count(c => c == "show"));
        Assert.Equal([2], a.LastData!);
        // The node also becomes the last sibling, which keeps the hierarchy order in step with the
        // stack.
        Assert.Equal(a.Node.Parent!.ChildCount - 1, a.Node.SiblingIndex);

        // One hide must remove ProbeA completely; a leftover second entry would still show up in
        // the names.
        UIManager.HidePopup(a);
        Assert.Equal(["ProbeB"], fx.PopupStackNames);
    }

    [Fact]
    public void Unknown_names_and_foreign_popups_are_logged_and_change_nothing()
    {
        fx.Show("ProbeA");
        Assert.Null(UIManager.ShowPopup("NoSuchPopup", []));
        Assert.True(fx.Foundation.Logged(LogLevel.Error, "NoSuchPopup doest not exits!"));

        var b = fx.Show("ProbeB");
        UIManager.HidePopup(b);
        // The second hide targets a popup that has already left the stack, which is the logged
        // case.
        UIManager.HidePopup(b);
        Assert.True(fx.Foundation.Logged(LogLevel.Error, " does not contains in stack."));
        Assert.Equal(["ProbeA"], fx.PopupStackNames);

        UIManager.HideAllPopup();
        UIManager.HideCurrentPopup();
        Assert.True(fx.Foundation.Logged(LogLevel.Error, "queuePopupBases does have not element!"));
    }

    [Fact]
    public void Back_key_reaches_the_top_popup_then_the_latest_screen_and_nothing_under_the_overlay()
    {
        var view = (ProbeView)UIManager.ShowView(UIViewConstanceId.UILobbyView, [])!;
        var a = fx.Show("ProbeA");
        var b = fx.Show("ProbeB");

        // ProbeB closes itself in its back hook, so ProbeA becomes the front popup for later
        // presses.
        fx.Foundation.Host.PressEscape();
        Assert.Contains("back", b.Calls);
        Assert.DoesNotContain("back", a.Calls);
        Assert.Equal(["ProbeA"], fx.PopupStackNames);

        UIManager.ShowLoading(true, "wait");
        fx.Foundation.Host.PressEscape();
        Assert.DoesNotContain("back", a.Calls);

        UIManager.ShowLoading(false, "");
        // The first press closes ProbeA and empties the popup stack; only the second gets through
        // to the view, hence a BackCount of exactly one.
        fx.Foundation.Host.PressEscape();
        fx.Foundation.Host.PressEscape();
        Assert.Contains("back", a.Calls);
        Assert.Equal(1, view.BackCount);
    }

    [Fact]
    public void Screen_changes_hide_every_screen_and_reuse_the_instance()
    {
        var loading = (ProbeView)fx.Manager.ViewStack[0];
        UIManager.HideAllPopup();
        // Views are hidden explicitly before the next one is shown, which leaves the lobby alone
        // in the stack.
        UIManager.HideAllView();
        var lobby = UIManager.ShowView(UIViewConstanceId.UILobbyView, [])!;
        Assert.False(loading.Node.ActiveSelf);
        Assert.Equal([lobby], fx.Manager.ViewStack);

        UIManager.HideAllView();
        Assert.Same(loading, UIManager.ShowView(UIViewConstanceId.UILoadingView, []));
        // One show came from start-up and one from the line above. Only two instances exist after
        // three shows, because hidden views are kept for reuse.
        Assert.Equal(2, loading.ShowCount);
        Assert.Equal(2, fx.Manager.ViewInstances.Count);
    }

    [Fact]
    public void Without_a_manager_every_operation_logs_and_gives_nothing()
    {
        // Later calls go through the static methods, which have to cope with the missing instance
        // by returning null or false.
        fx.Manager.Node.Destroy();
        fx.Tick();
        Assert.Null(UIManager.ShowPopup("ProbeA", []));
        Assert.False(UIManager.IsLastPopup(null));
        Assert.True(fx.Foundation.Logged(LogLevel.Error, "UIManager instance was null!"));
    }
}
