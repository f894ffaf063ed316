/*
 * Checks the parts of the catalogue that need no scene or window: reading its options, matching
 * states against patterns, naming pictures and registering states. Parse takes the environment as
 * a function, so the results do not depend on the variables of the machine. It either returns
 * options with a null error or returns null with a message. The states made here share an empty
 * body, because only their names and editions matter.
 */
using System.Collections;
using Common;
using Desktop.Catalogue;
using Platform;

namespace Desktop.Tests;

public class CatalogueOptionsTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// Values may follow a space or an equals sign. The expected patterns are joined with "|", so
    /// "UIMessage*, *.waiting" must be split at the comma and trimmed to give
    /// "UIMessage*|*.waiting". Options that belong to the game come back in Rest, in their given
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--catalogue", "out" }, "out", "", null, false, "")]
    [InlineData(new[] { "--size", "720x1280", "--catalogue=out", "--edition", "1" }, "out", "", null, false, "--size 720x1280 --edition 1")]
    [InlineData(new[] { "--catalogue", "o", "--only", "UIMessage*, *.waiting", "--contact-sheets" }, "o", "UIMessage*|*.waiting", null, true, "")]
    [InlineData(new[] { "--server-data=/srv/data", "--catalogue", "o", "--server", "127.0.0.1:9" }, "o", "", "/srv/data", false, "--server 127.0.0.1:9")]
    public void Takes_its_own_options_and_leaves_the_rest_in_order(string[] args, string output, string patterns, string? serverData, bool sheets, string rest)
    {
        var o = CatalogueOptions.Parse(args, NoEnvironment, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(output, o.OutputDirectory);
        Assert.Equal(patterns, string.Join("|", o.Patterns));
        Assert.Equal(serverData, o.ServerDataFolder);
        Assert.Equal(sheets, o.ContactSheets);
        Assert.Equal(rest, string.Join(" ", o.Rest));
        Assert.True(CatalogueOptions.IsRequested(args));
    }

    [Fact]
    public void The_server_data_folder_comes_from_the_environment_unless_given()
    {
        // Answers for one variable only, so the second assertion shows the option winning over the
        // environment.
        Func<string, string?> env = k => k == CatalogueOptions.ServerDataVariable ? "/from/env" : null;
        Assert.Equal("/from/env", CatalogueOptions.Parse(["--catalogue", "o"], env, out _)!.ServerDataFolder);
        Assert.Equal("/given", CatalogueOptions.Parse(["--catalogue", "o", "--server-data", "/given"], env, out _)!.ServerDataFolder);
    }

    /// <summary>
    /// A following option is not taken as a value: in "--catalogue --only x" the folder is missing,
    /// not named "--only". The list " , " holds no pattern once split and trimmed, and "--only"
    /// without "--catalogue" is refused, not passed on.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--catalogue" }, "--catalogue needs a value")]
    [InlineData(new[] { "--catalogue", "--only", "x" }, "--catalogue needs a value")]
    [InlineData(new[] { "--catalogue", "o", "--only" }, "--only needs a value")]
    [InlineData(new[] { "--catalogue", "o", "--only", " , " }, "at least one pattern")]
    [InlineData(new[] { "--catalogue", "o", "--contact-sheets=yes" }, "takes no value")]
    [InlineData(new[] { "--only", "x" }, "go with --catalogue")]
    public void Refuses_incomplete_options_with_a_message(string[] args, string message)
    {
        Assert.Null(CatalogueOptions.Parse(args, NoEnvironment, out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A pattern has to cover the whole of "screen.state" or the whole screen name, ignoring case;
    /// "*" stands for any run of characters and "?" for one. "UI?nroomView.w*g" thus fits
    /// "UIInroomView.waiting", while "UIMessageBox" is no match for a longer name. The row of many
    /// "a" has no "b" to end on, so a matcher that backtracks must try many splits before it gives
    /// up.
    /// </summary>
    [Theory]
    [InlineData("UIMessageBoxPopup.*", "UIMessageBoxPopup", "long-text", true)]
    [InlineData("uimessagebox*", "UIMessageBoxPopup", "long-text", true)]
    [InlineData("UIMessageBoxPopup", "UIMessageBoxPopup", "long-text", true)]   // the screen alone
    [InlineData("UIMessageBox", "UIMessageBoxPopup", "long-text", false)]
    [InlineData("*.waiting", "UIInroomView", "waiting", true)]
    [InlineData("*.waiting", "UIInroomView", "waiting-2", false)]
    [InlineData("UI?nroomView.w*g", "UIInroomView", "waiting", true)]
    [InlineData("*a*a*a*b", "UIa", "aaaaaaaaaaaaaaaaaaaa", false)]
    [InlineData("*", "X", "y", true)]
    public void Patterns_match_screen_dot_state_or_the_screen(string pattern, string screen, string state, bool picked)
    {
        var s = new CatalogueState(screen, state, Nothing);
        Assert.Equal(picked, CatalogueNames.Matches(CatalogueNames.SplitPatterns(pattern), s));
        // An empty pattern list picks every state.
        Assert.True(CatalogueNames.Matches([], s));
    }

    [Fact]
    public void Pictures_are_named_screen_first_under_edition_and_language()
    {
        var s = new CatalogueState("UIInroomView", "own-turn", Nothing);
        // The edition folder follows the skin type, 1 for DIZuvo and 0 for RIZoza, and the
        // language folder uses the short code.
        Assert.Equal(Path.Combine("out", "edition-1", "vi", "UIInroomView.own-turn.png"),
            CatalogueNames.PicturePath("out", ChineseChessSkinType.DIZuvo, SystemLanguage.Vietnamese, s));
        Assert.Equal(Path.Combine("out", "edition-0", "en", "UIInroomView.own-turn.png"),
            CatalogueNames.PicturePath("out", ChineseChessSkinType.RIZoza, SystemLanguage.English, s));
    }

    [Fact]
    public void Registration_refuses_names_that_cannot_name_a_file_and_repeats_within_an_edition()
    {
        // Add returns the state, or null when it refuses one, and each refusal leaves an entry in
        // Problems. Of the eight calls below three succeed and five are refused. A state added
        // without an edition counts for both.
        var list = new CatalogueList();
        Assert.NotNull(list.Add("UIInroomView", "waiting", Nothing));
        Assert.NotNull(list.Add("UIInroomView", "hide_mode", Nothing, ChineseChessSkinType.RIZoza));
        Assert.NotNull(list.Add("UIInroomView", "hide_mode", Nothing, ChineseChessSkinType.DIZuvo)); // one a edition
        Assert.Null(list.Add("UIInroomView", "Waiting", Nothing));                                    // case-blind file systems
        Assert.Null(list.Add("UIInroomView", "hide_mode", Nothing));                                  // both editions again
        // The name becomes part of a file name, so a path that climbs out of the folder is
        // refused.
        Assert.Null(list.Add("UIInroomView", "../up", Nothing));
        Assert.Null(list.Add("UI Inroom", "x", Nothing));
        Assert.Null(list.Add("UIInroomView", "", Nothing));
        Assert.Equal(3, list.States.Count);
        Assert.Equal(5, list.Problems.Count);
        Assert.Contains(list.Problems, p => p.Contains("registered twice"));
    }

    [Fact]
    public void Every_shipped_state_registers_cleanly()
    {
        // Refusals do not throw, so a bad or repeated name among the shipped states would show
        // only in Problems.
        var list = CatalogueStates.All();
        Assert.Empty(list.Problems);
        Assert.Contains(list.States, s => s.Id == "UIMessageBoxPopup.two-buttons");
    }

    private static IEnumerator Nothing(CatalogueContext c)
    {
        yield break;
    }
}
