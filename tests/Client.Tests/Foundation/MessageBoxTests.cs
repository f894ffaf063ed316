/*
 * Drives the message box popups through the real screen manager with simulated clicks and key
 * presses. Box opens a popup and lets its show effect finish, Click sends a press through the
 * host, and the tests then run the clock again before checking that a closing box has gone. The
 * visible results are read from the button nodes, the label texts and the manager's popup stack,
 * which all belong to the one ScreenFixture built for the test.
 */
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniPopup.Popup;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class MessageBoxTests : IDisposable
{
    private readonly ScreenFixture fx = new();

    /// <summary>
    /// Runs after the fixture field is initialised, so the manager already exists. The choice of
    /// Vietnamese is what makes the default accept label predictable.
    /// </summary>
    public MessageBoxTests() => LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese);

    public void Dispose() => fx.Dispose();

    private UIMessageBoxPopup Box(string title, bool hasClose, params ButtonOption[]? options)
    {
        var box = (UIMessageBoxPopup)UIManager.MessageBox(title, "content", hasClose, options)!;
        fx.Foundation.Run(0.5); // past the show effect
        return box;
    }

    /// <summary>
    /// Reads the captions of visible buttons in list order. Hidden buttons stay in the list and are
    /// skipped, and the caption must be a Text on the button's first child.
    /// </summary>
    private static string[] ActiveLabels(UIMessageBoxPopupBase box) =>
        box.buttons.Where(b => b.Node.ActiveSelf).Select(b => b.Node.GetChild(0).GetBehaviour<Text>()!.Content).ToArray();

    private void Click(Button button) => fx.Foundation.Host.Click(button.Node);

    [Fact]
    public void A_box_without_options_offers_one_accept_button_and_both_buttons_close_it()
    {
        // With no options passed, params supplies an empty array, and the box falls back to its
        // single accept button.
        var box = Box("t", hasClose: true);
        Assert.True(box.exitBtn!.Node.ActiveSelf);
        Assert.Equal(["Đồng ý"], ActiveLabels(box));

        Click(box.buttons[0]);
        // Closing is not checked straight after the click; the clock runs first so that the hide
        // can finish.
        fx.Foundation.Run(0.3);
        Assert.False(box.Node.ActiveSelf);

        box = Box("t", hasClose: true, []);
        Click(box.exitBtn!);
        fx.Foundation.Run(0.3);
        Assert.False(box.Node.ActiveSelf);
    }

    [Fact]
    public void Boxes_stack_and_closing_the_front_one_leaves_the_first_up()
    {
        var first = Box("first", true);
        var second = Box("second", true);
        Assert.NotSame(first, second);
        Assert.True(second.Node.SiblingIndex > first.Node.SiblingIndex);

        // The second box is hidden by reference, and the first must still be active as well as the
        // only stack entry.
        UIManager.HidePopup(second);
        fx.Foundation.Run(0.3);
        Assert.True(first.Node.ActiveInHierarchy);
        Assert.Equal([first], fx.Manager.PopupStack);
    }

    [Fact]
    public void Buttons_grow_for_more_options_and_surplus_ones_hide_on_a_later_box()
    {
        var pressed = new List<string>();
        var box = Box("t", false,
            new ButtonOption("A", () => pressed.Add("A")),
            new ButtonOption("B", () => pressed.Add("B")),
            new ButtonOption("C", () => pressed.Add("C")) { ButtonNameColor = Color.Red });
        Assert.Equal(["A", "B", "C"], ActiveLabels(box));
        Assert.Equal(Color.Red, box.buttons[2].Node.GetChild(0).GetBehaviour<Text>()!.Color);
        Click(box.buttons[1]);
        Assert.Equal(["B"], pressed);
        Assert.True(box.Node.ActiveSelf); // buttons never close the box by themselves

        // The box is hidden before the next request so that its instance can be reused; a box that
        // is still open leads to a second instance.
        UIManager.HidePopup(box);
        fx.Foundation.Run(0.3);
        var again = Box("t", false, new ButtonOption("Only", () => UIManager.HideCurrentPopup()));
        Assert.Same(box, again);
        Assert.Equal(["Only"], ActiveLabels(again));
        // The list keeps the three buttons built for the earlier box. Two of them are only
        // inactive, so code that walks the list must check ActiveSelf.
        Assert.Equal(3, again.buttons.Count);
    }

    [Fact]
    public void A_button_without_action_logs_and_leaves_the_box_open()
    {
        // A null action is accepted when the box is built and only reported on the press, with the
        // button's node name at the end of the log line.
        var box = Box("t", false, new ButtonOption("Nothing", null));
        Click(box.buttons[0]);
        Assert.True(fx.Foundation.Logged(LogLevel.Error, UIMessageBoxPopupBase.MissingActionLog + box.buttons[0].Node.Name));
        Assert.True(box.Node.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_a_box_only_when_it_shows_its_close_button()
    {
        // Opened without a close button, so Escape has to leave it alone. The 0.3 seconds
        // afterwards give a wrongly started hide time to show.
        var locked = Box("no close", false, new ButtonOption("Go", () => { }));
        fx.Foundation.Host.PressEscape();
        fx.Foundation.Run(0.3);
        Assert.True(locked.Node.ActiveSelf);

        // Sits above the locked box, so this Escape reaches the closable one and the locked box
        // remains as the only entry.
        var closable = Box("close", true);
        fx.Foundation.Host.PressEscape();
        fx.Foundation.Run(0.3);
        Assert.False(closable.Node.ActiveSelf);
        Assert.Equal([locked], fx.Manager.PopupStack);
    }

    [Fact]
    public void Data_of_the_wrong_length_keeps_the_previous_content()
    {
        var box = Box("kept", true);
        // Calls the show hook directly with just two values. The title must remain kept rather
        // than become other, so the data is checked before any of it is applied.
        box.OnCustomShow(["other", "x"]);
        Assert.Equal("kept", box.titleNameTxt!.Content);
    }

    [Fact]
    public void Yes_no_box_runs_its_action_only_on_ok()
    {
        var runs = 0;
        var box = (UIYesNoMessageBoxPopup)UIManager.YesNoMessageBox("title", "sure?", () => runs++)!;
        fx.Foundation.Run(0.5);
        fx.Foundation.Host.Click(box.closeBtn!.Node);
        fx.Foundation.Run(0.3);
        Assert.Equal(0, runs);
        Assert.False(box.Node.ActiveSelf);

        // The result is not stored because the second request reuses the closed instance, which is
        // why okBtn can be pressed through the earlier reference.
        UIManager.YesNoMessageBox("title", "sure?", () => runs++);
        fx.Foundation.Run(0.5);
        fx.Foundation.Host.Click(box.okBtn!.Node);
        fx.Foundation.Run(0.3);
        Assert.Equal(1, runs);
        Assert.Empty(fx.Manager.PopupStack);
    }

    [Fact]
    public void The_global_overlay_takes_presses_meant_for_a_box_below_it()
    {
        var pressed = 0;
        var box = Box("t", false, new ButtonOption("Go", () => pressed++));
        // While the overlay is up the host's click on the button's node does not reach the button,
        // so the count stays at zero until the overlay is taken down.
        UIManager.ShowLoading(true, "");
        Click(box.buttons[0]);
        Assert.Equal(0, pressed);

        UIManager.ShowLoading(false, "");
        Click(box.buttons[0]);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Plain_labels_show_markup_as_written_and_rich_ones_read_it()
    {
        // Nine characters with the tags and two without, so the glyph count tells whether a label
        // took the tags as text or as markup: nine for the plain labels, two for the yes/no
        // content.
        const string marked = "<b>Tí</b>";
        var box = (UIMessageBoxPopup)UIManager.MessageBox(marked, marked, true, null)!;
        var yesNo = (UIYesNoMessageBoxPopup)UIManager.YesNoMessageBox(marked, marked, null)!;
        UIManager.ShowLoading(true, marked);
        var overlay = (UILoadingController)fx.Manager.uiLoadingController!;

        Assert.Equal(marked.Length, box.titleNameTxt!.Layout.Glyphs.Count);
        Assert.Equal(marked.Length, box.contentTxt!.Layout.Glyphs.Count);
        Assert.Equal(marked.Length, overlay.loadingTxt!.Layout.Glyphs.Count);
        Assert.Equal(2, yesNo.contentTxt!.Layout.Glyphs.Count);
    }
}
