/*
 * Checks the entry rules and popups a player meets before the lobby of the client opens up. The
 * display-name tests call two static functions of UIEnterDisplayNamePopup directly and need no
 * engine. The two popup classes each build a ScreenFixture per test, show a popup by id with an
 * argument array, run frames so that it can react, and then read its nodes. They share the
 * "Global" collection because the managers and the language are static, and xUnit runs the tests
 * of one collection one after another.
 */
using Client.Tests.Foundation;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

namespace Client.Tests.Entry;

public class DisplayNameFoldTests
{
    [Theory]
    [InlineData("Ädmin", "dmin")] // letters the table does not name are dropped
    [InlineData("ADMIN 123", "admin")]
    [InlineData("Ađmìn", "admin")]
    [InlineData("Cân", "cn")] // the plain circumflex letter is dropped...
    [InlineData("Cấn", "can")] // ...its tone-marked forms are folded
    [InlineData("Ơ ờ Ư ừ Ỹ ỹ", "ouyy")]
    [InlineData("ĩũđ", "iud")]
    [InlineData("", "")]
    public void The_fold_keeps_a_to_z_folds_tone_marked_vowels_and_drops_the_rest(string name, string folded) =>
        Assert.Equal(folded, UIEnterDisplayNamePopup.NormalizeString(name));

    /// <summary>
    /// Four characters are refused while five and 24 pass. The rows with a tab, "&lt;" and "@" are
    /// long enough, so their refusal comes from the character set.
    /// </summary>
    [Theory]
    [InlineData("  Ab cd  ", false)] // trimmed by the caller to five characters
    [InlineData("Abcd", true)]
    [InlineData("abcdefghijklmnopqrstuvwx", false)] // 24
    [InlineData("Tên\tLan", true)]
    [InlineData("Lan <3", true)]
    [InlineData("lan@home", true)] // passes the ban list, refused by the character set
    [InlineData("ADMIN 123", true)]
    [InlineData("Ädmin", true)] // folds past the ban list, but Ä is outside the character set
    [InlineData("quan tri", true)] // the entry "Quản Trị" is folded before the match
    public void The_local_check_refuses_by_length_characters_and_the_folded_ban_list(string name, bool refused)
    {
        // The null and blank entries are there to be passed over. Three spaces fold to nothing,
        // and nothing is contained in any name, so matching that entry would also refuse the two
        // names expected to pass.
        string?[] banList = ["admin", "", "   ", null, "Quản Trị"];
        Assert.Equal(refused, UIEnterDisplayNamePopup.Refusal(name.Trim(), banList) != null);
    }

    [Fact]
    public void An_empty_ban_entry_refuses_nothing_and_one_with_capitals_still_matches()
    {
        Assert.Null(UIEnterDisplayNamePopup.Refusal("Lan Nguyễn", [""]));
        // The match works inside the folded name: "the Admin" becomes "theadmin", which contains
        // the folded entry "admin".
        Assert.NotNull(UIEnterDisplayNamePopup.Refusal("the Admin", ["ADMIN"]));
    }
}

[Collection("Global")]
public sealed class LanguageChooserTests : IDisposable
{
    private readonly ScreenFixture fx = new(scene => { });

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Opened_by_the_first_start_it_has_no_way_out_but_confirming_and_confirming_the_current_language_switches_nothing()
    {
        LocalizationManager.ChooseLanguage(SystemLanguage.English);
        int redraws = 0;
        // Subscribed after the language is chosen, so the counter sees only redraws caused by the
        // popup.
        LocalizationManager.OnUpdateText += () => redraws++;
        // The argument false takes away the close button and makes the back key do nothing; the
        // empty argument list further down gives both back.
        var chooser = (UIChooseLanguagePopup)UIManager.ShowPopup(UIPopupConstanceId.UIChooseLanguagePopup, [false])!;
        fx.Tick(2);
        Assert.False(chooser.closeBtn!.Node.ActiveSelf);
        Assert.Equal(SystemLanguage.English, chooser.currentSystemLanguage);
        fx.Foundation.Host.PressEscape();
        // Half a second leaves time for a hide animation, so a node still active shows that the
        // key was ignored and not merely slow to act.
        fx.Foundation.Run(0.5);
        Assert.True(chooser.Node.ActiveSelf);
        Assert.False(UIChooseLanguagePopup.HadChooseLanguage);

        chooser.PressOk();
        Assert.True(UIChooseLanguagePopup.HadChooseLanguage);
        Assert.Equal(10, UILoadingView.LANGUAGE_ID);
        Assert.Equal(0, redraws);

        // from the settings: a close button, and the back key closes without choosing
        UIManager.ShowPopup(UIPopupConstanceId.UIChooseLanguagePopup, []);
        fx.Tick();
        // The reference from the first showing is read again, so this also relies on the popup
        // instance being reused.
        Assert.True(chooser.closeBtn.Node.ActiveSelf);
        // The flag was true after PressOk, so opening the popup again has cleared it.
        Assert.False(UIChooseLanguagePopup.HadChooseLanguage);
        fx.Foundation.Host.PressEscape();
        fx.Foundation.Run(0.5);
        Assert.False(chooser.Node.ActiveSelf);
        Assert.False(UIChooseLanguagePopup.HadChooseLanguage);
    }
}

[Collection("Global")]
public sealed class UpdatePopupTests : IDisposable
{
    private readonly ScreenFixture fx = new(scene => { });

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_change_log_shows_from_its_top_each_time_and_the_force_flag_picks_the_lower_button()
    {
        // The third round repeats true after false, so a button hidden by one showing must come
        // back in the next.
        foreach (var force in new[] { true, false, true })
        {
            var popup = (UIUpdatePopup)UIManager.ShowPopup(UIPopupConstanceId.UIUpdatePopup, [force, "https://example.org", "Version 1.1\nFaster rooms"])!;
            fx.Foundation.Run(0.5);
            Assert.Equal((force, !force), (popup.exitGameBtn!.Node.ActiveSelf, popup.closeBtn!.Node.ActiveSelf));
            var area = popup.scrollRect!.Node.CanvasRect;
            var text = popup.contentTxt!.Node.CanvasRect;
            // A height above 40 shows that the text was laid out. Its start must lie less than 60
            // units past the start of the scroll area, which a leftover scroll offset could break.
            Assert.True(text.Height > 40 && text.X >= area.X && text.Y >= area.Y && text.Y < area.Y + 60, $"change log at {text} in {area}");
            UIManager.HidePopup(popup);
            fx.Foundation.Run(0.5);
        }

        // without arguments the popup closes itself at once
        var empty = UIManager.ShowPopup(UIPopupConstanceId.UIUpdatePopup, [])!;
        fx.Foundation.Run(0.5);
        Assert.False(empty.Node.ActiveSelf);
    }
}
