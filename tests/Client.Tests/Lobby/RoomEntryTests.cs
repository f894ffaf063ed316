/*
 * Drives the quick-play button, the room creation popup and the password entry through a LobbyKit.
 * A test sets the coin balance and the wager table, presses a control, then reads the request the
 * kit captured, feeds it an answer through LobbyKit.Reply and checks the banner, the logged
 * events, the loading sign and the popup stack. The stake cases rest on one rule: tiers up to 5000
 * are offered even to a smaller balance, and the starting stake is the highest offered tier whose
 * fivefold the balance covers, or else the lowest one.
 */
using Platform;

namespace Client.Tests.Lobby;

/// <summary>Quick play, room creation and the password entry.</summary>
[Collection("Global")]
public sealed class RoomEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, InlineData rows included, so
    /// requests, events and balances do not carry over in the kit.
    /// </summary>
    private readonly LobbyKit kit = new();

    public RoomEntryTests() => kit.SetWagers(1000, 5000, 10000, 50000);

    public void Dispose() => kit.Dispose();

    private UILobbyView Lobby(int playType = 0) => kit.ShowView<UILobbyView>(UIViewConstanceId.UILobbyView, playType);

    /// <summary>
    /// A balance of 25000 covers 5 × 1000 and exactly 5 × 5000, but not 5 × 10000 = 50000, so the
    /// stake is 5000. The 300000 of the last row covers 5 × 50000 = 250000 and reaches the top
    /// tier. A stake of 0 in a row stands for a refusal.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]        // 1000 chosen but not held: refused
    [InlineData(4000, 1000)]    // tiers up to 5000 are offered anyway; the walk stops at once
    [InlineData(25000, 5000)]   // exactly five times a tier passes it
    [InlineData(30000, 5000)]
    [InlineData(300000, 50000)]
    public void Quick_play_walks_the_offered_tiers_while_the_balance_covers_five_stakes(long coins, int stake)
    {
        kit.User.UserCurrency.Coin = coins;
        var lobby = Lobby();
        // The count is taken after the lobby opens, so the refusal check measures the press alone.
        var before = kit.SentOf("joinOrCreateRoom").Count;
        lobby.PressPlayNow();
        if (stake == 0)
        {
            Assert.Equal(before, kit.SentOf("joinOrCreateRoom").Count);
            Assert.Equal("You do not have enough coins", kit.LastBanner);
            return;
        }

        Assert.Equal("{\"RoomId\":-1,\"CustomProperties\":{\"Coin\":" + stake + ",\"Mode\":0,\"SpeedMode\":0}}",
            kit.LastOf("joinOrCreateRoom").scriptData.ToJson());
    }

    [Fact]
    public void Quick_play_on_the_hide_tab_asks_for_hide_at_slow_speed_and_logs_its_stake_mode_and_speed()
    {
        // 4000 holds one stake of 1000 but not five, so the walk stays on the lowest tier, which
        // the event names log as 1K.
        kit.User.UserCurrency.Coin = 4000;
        var lobby = Lobby(3);
        lobby.PressPlayNow();
        Assert.True(Tavrin.MiniPopup.UIManager.IsShowingLoading);
        Assert.Equal("{\"RoomId\":-1,\"CustomProperties\":{\"Coin\":1000,\"Mode\":1,\"SpeedMode\":0}}", kit.LastOf("joinOrCreateRoom").scriptData.ToJson());
        // Even a refusing reply has to take the loading sign down, or the player would stay locked
        // behind it.
        LobbyKit.Reply(kit.LastOf("joinOrCreateRoom"), "{\"e\":10}");
        Assert.False(Tavrin.MiniPopup.UIManager.IsShowingLoading);
        Assert.Contains("UILobbyView|PressJoinRandomRoom_1K_Hide_Slow_|UserNotEnoughtCoin", kit.Events);

        lobby.PressPlayNow();
        // With r: 1 the request itself fails instead of being answered with an e code, which gives
        // another banner and another logged reason.
        LobbyKit.Reply(kit.LastOf("joinOrCreateRoom"), "{}", r: 1);
        Assert.Equal("Something went wrong. Please try again.", kit.LastBanner);
        Assert.Contains("UILobbyView|PressJoinRandomRoom_1K_Hide_Slow_|OperationTimeout", kit.Events);
    }

    [Fact]
    public void Quick_play_takes_its_stake_from_the_offered_tiers_so_an_empty_or_unordered_table_never_picks_another()
    {
        // 6000 is short of the 50000 tier, so 1000 is the one tier offered: index 1 in the table,
        // but index 0 among the offered tiers.
        kit.User.UserCurrency.Coin = 6000;
        var lobby = Lobby();
        kit.SetWagers(50000, 1000); // the first row is not offered: its index must not pick it
        lobby.PressPlayNow();
        Assert.Contains("\"Coin\":1000", kit.LastOf("joinOrCreateRoom").scriptData.ToJson());

        // An empty table leaves no stake to pick; the press must end in the banner rather than in
        // a request or an index error.
        kit.SetWagers();
        var before = kit.SentOf("joinOrCreateRoom").Count;
        lobby.PressPlayNow();
        Assert.Equal(before, kit.SentOf("joinOrCreateRoom").Count);
        Assert.Equal("You do not have enough coins", kit.LastBanner);
    }

    private UICreateRoomPopup Create() => kit.ShowPopup<UICreateRoomPopup>(UIPopupConstanceId.UICreateRoomPopup);

    [Fact]
    public void Creation_offers_the_tiers_up_to_5000_and_starts_the_slider_where_quick_play_would()
    {
        // With 3000 the tiers 1000 and 5000 are offered, so the slider runs over the indexes 0 to
        // 1. It starts at 0 because 5 × 1000 is not covered.
        kit.User.UserCurrency.Coin = 3000;
        var popup = Create();
        Assert.Equal((0f, 1f, 0f), (popup.wagerSlider!.Min, popup.wagerSlider.Max, popup.wagerSlider.Value));
        Assert.Equal("1K", popup.wagerTxt!.Content);
        popup.wagerSlider.Value = 1;
        Assert.Equal("5K", popup.wagerTxt.Content);

        // Being offered is not being affordable: 5000 can be chosen on the slider with 3000 coins,
        // and the press is what refuses it.
        popup.PressOk();
        Assert.Equal("You do not have enough coins", kit.LastBanner);
        Assert.Empty(kit.SentOf("createRoom"));

        kit.User.UserCurrency.Coin = 60000; // the slider follows the balance
        // 60000 brings in all four tiers, so the last index is 3. The value moves to index 2, as 5
        // × 10000 is covered and 5 × 50000 is not.
        Assert.Equal((3f, 2f), (popup.wagerSlider.Max, popup.wagerSlider.Value));
    }

    [Fact]
    public void Creation_takes_the_sliders_stake_from_the_offered_tiers_and_refuses_when_none_is_offered()
    {
        kit.User.UserCurrency.Coin = 6000;
        kit.SetWagers(50000, 1000); // the table's first row is not offered: its index must not pick it
        var popup = Create();
        Assert.Equal("1K", popup.wagerTxt!.Content);
        popup.PressOk();
        Assert.Contains("\"Coin\":1000", kit.LastOf("createRoom").scriptData.ToJson());
        LobbyKit.Reply(kit.LastOf("createRoom"), "{\"e\":7}");

        kit.SetWagers();
        popup = Create();
        Assert.Equal("-", popup.wagerTxt!.Content);
        popup.PressOk();
        // The single request is the one from the first popup, so the press without tiers sent
        // nothing.
        Assert.Single(kit.SentOf("createRoom"));
        Assert.Equal("You do not have enough coins", kit.LastBanner);
    }

    [Theory]
    [InlineData("999", false)]
    [InlineData("2000001", false)]
    [InlineData("12a", false)]
    [InlineData(" 1000 ", true)]
    [InlineData("2000000", true)]
    public void A_typed_stake_is_a_whole_number_from_1000_to_2000000(string typed, bool accepted)
    {
        // The balance lies above the largest accepted stake, so a refusal here comes from the
        // typed text and not from the coins.
        kit.User.UserCurrency.Coin = 3_000_000;
        var popup = Create();
        popup.wagerField!.Text = typed;
        popup.PressOk();
        Assert.Equal(accepted ? 1 : 0, kit.SentOf("createRoom").Count);
        if (!accepted) Assert.Equal("Invalid stake", kit.LastBanner);
        else Assert.Contains("\"Coin\":" + typed.Trim(), kit.LastOf("createRoom").scriptData.ToJson());
    }

    [Fact]
    public void The_room_is_made_for_100_spectators_without_an_empty_password_and_the_reply_enters_it()
    {
        kit.User.UserCurrency.Coin = 30000;
        var popup = Create();
        popup.PressChangeMode();
        popup.PressChangeSpeedMode();
        Assert.Equal("Hidden pieces", popup.gameModeTypeTxt!.Content);
        Assert.Equal("8 minutes per game, 40 seconds per move", popup.timingDescriptionTxt!.Content);
        Assert.Equal([true, false], popup.speedModeBtns.Select(b => b!.Interactable));
        // The second press returns the speed to slow, which is why the request below carries
        // SpeedMode 0 after the 8-minute text was checked.
        popup.PressChangeSpeedMode();
        popup.wagerSlider!.Value = 1;
        popup.PressOk();
        // Comparing the whole JSON text also proves that no RoomPass key is sent when the password
        // field is empty.
        Assert.Equal("{\"MaxLooker\":100,\"CustomProperties\":{\"Coin\":5000,\"Mode\":1,\"SpeedMode\":0}}",
            kit.LastOf("createRoom").scriptData.ToJson());
        // The reply lists the user "me" among the players, and it alone moves the client to the
        // room view.
        LobbyKit.Reply(kit.LastOf("createRoom"), "{\"e\":0,\"Room\":{\"RoomId\":3,\"RoomPass\":\"\",\"Players\":[{\"PlayerId\":0,\"UserId\":\"me\"}],\"Lookers\":[]}}");
        Assert.Equal(UIViewConstanceId.UIInroomView, kit.TopView);
        Assert.Contains("UICreateRoomPopup|PressOk_5K_Hide_Slow|", kit.Events);

        var again = Create();
        Assert.Equal(("Hidden pieces", ""), (again.gameModeTypeTxt!.Content, again.wagerField!.Text)); // the choice stays, the typed stake goes
        again.passwordField!.Text = "secret";
        again.PressOk();
        Assert.Contains("\"RoomPass\":\"secret\"", kit.LastOf("createRoom").scriptData.ToJson());
        // The password goes into the request but must stay out of the logged events.
        Assert.DoesNotContain(kit.Events, e => e.Contains("secret"));
        LobbyKit.Reply(kit.LastOf("createRoom"), "{}", r: 1);
        Assert.Equal("Something went wrong. Please try again.", kit.LastBanner);
        Assert.False(again.uiLoadingController!.IsShowing);
        Assert.Contains(UIPopupConstanceId.UICreateRoomPopup, kit.PopupStack);
    }

    [Fact]
    public void The_password_entry_refuses_an_empty_password_and_stays_open_on_a_wrong_one()
    {
        // The two arguments are the room id and the spectator flag; they come back in the joinRoom
        // request below, the id as a string.
        var popup = kit.ShowPopup<UIEnterPasswordRoomPopup>(UIPopupConstanceId.UIEnterPasswordRoomPopup, 12, true);
        popup.PressOk();
        Assert.Equal("Wrong room password", kit.LastBanner);
        Assert.Empty(kit.SentOf("joinRoom"));

        // Clicking and typing through the host tests the wiring of the field and the OK button,
        // which a direct PressOk call would skip.
        kit.Host.Click(popup.passwordField!.Node);
        kit.Host.TypeText("abc");
        kit.Host.Click("UIEnterPasswordRoomPopup/Card/Footer/OkButton");
        Assert.Equal("{\"RoomId\":\"12\",\"IsLooker\":true,\"RoomPass\":\"abc\"}", kit.LastOf("joinRoom").scriptData.ToJson());
        Assert.True(popup.uiLoadingController!.IsShowing);
        // Code 4 is logged as PasswordWrong. The popup has to stay on the stack so that the player
        // can try again.
        LobbyKit.Reply(kit.LastOf("joinRoom"), "{\"e\":4}");
        Assert.False(popup.uiLoadingController.IsShowing);
        Assert.Contains(UIPopupConstanceId.UIEnterPasswordRoomPopup, kit.PopupStack);
        Assert.Contains("UIEnterPasswordRoomPopup|PressOk|PasswordWrong", kit.Events);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Vietnamese)]
    public void The_password_entrys_note_is_read_whole_above_its_field(SystemLanguage language)
    {
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(language);
        var popup = kit.ShowPopup<UIEnterPasswordRoomPopup>(UIPopupConstanceId.UIEnterPasswordRoomPopup, 12, false);
        // The host runs for half a second before the text and the boxes are measured.
        kit.Host.Run(0.5);
        var note = popup.Node.FindDeep("Note")!.GetBehaviour<Text>()!;
        // The height the wrapped text needs is compared with the height of its node, so a longer
        // translation that would be cut off fails here.
        Assert.True(note.PreferredHeight <= note.Node.Height, $"{note.LineCount} lines, {note.PreferredHeight} tall in {note.Node.Height}");
        var box = note.Node.CanvasRect;
        var field = popup.passwordField!.Node.CanvasRect;
        // The two boxes count as apart when one ends at or before the point where the other
        // begins, measured on the vertical axis.
        Assert.True(box.Y + box.Height <= field.Y || field.Y + field.Height <= box.Y, $"note {box} over the field {field}");
    }
}
