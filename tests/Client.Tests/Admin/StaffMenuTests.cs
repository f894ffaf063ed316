/*
 * Tests the two staff menus, the main one and the one for a single player, together with the texts
 * they build. StaffMenus.Main and StaffMenus.Player are the tables behind them: an entry has a
 * name, the command that gates it and a press action, and the tests compare those tables with the
 * documentation and press the entries one by one. Granted permissions, the user's role and the
 * player's cached data can change while a menu is open, and the tests expect the screen to follow
 * without being shown again. Text builders such as StorageText and Span are static and are called
 * directly, without a popup.
 */
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;

namespace Client.Tests.Admin;

/// <summary>The staff menus: their gates (and the documented table of them), direct commands, and the per-player texts.</summary>
[Collection("Global")]
public sealed class StaffMenuTests : IDisposable
{
    private readonly StaffKit kit = new();

    public void Dispose() => kit.Dispose();

    private static string Docs()
    {
        // Climbs from the test output folder towards the root until a folder holds
        // docs/staff-tools.md. If none does, dir ends as null and the test stops with an
        // exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "staff-tools.md"))) dir = dir.Parent;
        return File.ReadAllText(Path.Combine(dir!.FullName, "docs", "staff-tools.md"));
    }

    [Fact]
    public void The_documented_gates_are_the_menus_gates()
    {
        var docs = Docs();
        // A first pass looks for the names alone, anywhere in the text; the gates are compared
        // afterwards, menu by menu.
        foreach (var entry in StaffMenus.Main.Select(e => (e.Name, e.Gate)).Concat(StaffMenus.Player.Select(e => (e.Name, e.Gate))))
            Assert.Contains("| " + entry.Name + " | ", docs);
        // The documentation is cut at the "Per-player" heading so that a row is looked for in its
        // own menu's table. Renaming that heading makes IndexOf return -1 and the slice throw.
        var main = docs[..docs.IndexOf("## Per-player", StringComparison.Ordinal)];
        var player = docs[docs.IndexOf("## Per-player", StringComparison.Ordinal)..];
        // A row must read as name, any description without a bar, then the gate in backticks. A
        // changed gate therefore needs the same change in the documentation.
        foreach (var e in StaffMenus.Main) Assert.Matches(@"\| " + e.Name + @" \| [^|]+ \| `" + e.Gate + "` \\|", main);
        foreach (var e in StaffMenus.Player) Assert.Matches(@"\| " + e.Name + @" \| [^|]+ \| `" + e.Gate + "` \\|", player);
    }

    [Fact]
    public void Entries_show_exactly_while_their_command_is_granted_and_follow_a_change_at_once()
    {
        StaffKit.Grant(false, AdminToolCmd.GetPlayerCount, AdminToolCmd.GetCCU);
        var menu = kit.Show<UIAdminToolPopup>(UIPopupConstanceId.UIAdminToolPopup);
        // Looks the entry up by node name at the moment of the call, so the checks after the
        // second grant read the current state.
        Node Entry(string name) => menu.Node.FindDeep(name)!;
        Assert.True(Entry("OnlinePlayers").ActiveSelf);
        Assert.True(Entry("PlayerCount").ActiveSelf);
        Assert.False(Entry("Bans").ActiveSelf);

        // A grant replaces the previous set: GetCCU is no longer in it, so OnlinePlayers hides,
        // and GetBan brings up Bans, with the menu open throughout.
        StaffKit.Grant(false, AdminToolCmd.GetPlayerCount, AdminToolCmd.GetBan);
        Assert.False(Entry("OnlinePlayers").ActiveSelf);
        Assert.True(Entry("Bans").ActiveSelf);
    }

    [Fact]
    public void A_direct_command_confirms_sends_and_shows_its_result_and_a_refusal_takes_the_indicator_down_with_a_banner()
    {
        var menu = kit.Show<UIAdminToolPopup>(UIPopupConstanceId.UIAdminToolPopup);
        // The press opens a confirmation and sends nothing; the request goes out after Yes.
        menu.PressRemoveInvalidRoom();
        Assert.Empty(kit.Calls);
        kit.Yes();
        // This command goes without parameters, null rather than the empty object that
        // ForceUpdateConfig sends below.
        Assert.Equal((AdminToolCmd.RemoveInvalidRoom, null), (kit.Last.Cmd, kit.Last.Params));
        Assert.True(menu.uiLoadingController!.IsShowing);
        kit.Last.Reply("{\"e\":0,\"RoomRemove\":1200}");
        Assert.Equal("Remove 1200 room!", kit.LastBox);
        Assert.False(menu.uiLoadingController.IsShowing);

        menu.PressForceUpdateConfig();
        kit.Yes();
        Assert.Equal("{}", kit.Last.Params!.ToJson()); // an empty parameter object, not none
        // Code 2 is a refusal: the indicator must come down here as it does on success, or the
        // menu would stay covered.
        kit.Last.Reply("{\"e\":2}");
        Assert.False(menu.uiLoadingController.IsShowing);
        Assert.Equal("ForceUpdateConfig: RequirePermission", kit.LastBanner);

        // The player count needs no confirmation. The outright failure checks the third way a
        // request can end, again with the indicator down.
        menu.PressGetPlayerCount();
        kit.Last.Failure();
        Assert.False(menu.uiLoadingController.IsShowing);
    }

    /// <summary>
    /// 1,048,576 divided once is exactly 1024, which is not above 1024, so it stays at Kb; one byte
    /// more takes a second division and becomes 1.00 Mb. 2,199,023,255,552 is divided four times
    /// and leaves 2.00 Tb.
    /// </summary>
    [Theory]
    [InlineData(2_199_023_255_552f, "2.00 Tb")]
    [InlineData(1_048_576f, "1024.00 Kb")]
    [InlineData(1_048_577f, "1.00 Mb")]
    [InlineData(1f, "1.00 B")]
    public void Sizes_are_divided_while_above_1024(float bytes, string text) => Assert.Equal(text, StaffText.Bytes(bytes));

    [Fact]
    public void Storage_and_room_statistics_texts()
    {
        Assert.Null(UIAdminToolPopup.StorageText(new DataObject()));
        // With dbStats present but empty, the sizes read as 1 byte. Used then equals total, so the
        // remaining ratio is 0.00%. Without dbStats there is no text at all.
        Assert.Equal("TotalStorage: 1.00 B\nUsed: 1.00 B\nMongoDbUsed: 1.00 B\n\nRemainStorageRatio: 0.00%",
            UIAdminToolPopup.StorageText(DataObject.ParseJson("{\"dbStats\":{}}")!));
        // The first room has mode 1, no players and a password, so it adds to the hide, empty and
        // password counts. The second has mode 0 and two players, and its missing HasPass counts
        // as no password.
        var rooms = DataObject.ParseJson("{\"Results\":[{\"CustomProperties\":{\"Mode\":1},\"PlayerCount\":0,\"HasPass\":true}," +
            "{\"CustomProperties\":{\"Mode\":0},\"PlayerCount\":2}]}")!;
        Assert.Equal("RoomCount: 2\nClassicCount: 1\nHideCount: 1\nEmptyRoomCount: 1\nPasswordRoom: 1\n", UIAdminToolPopup.RoomStatistics(rooms));
    }

    /// <summary>
    /// The parts are separated by underscores: "a_b" has two and is ignored, "a_b_c" has three and
    /// brings up the question.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("a_b", false)]
    [InlineData("a_b_c", true)]
    public void A_hand_id_asks_for_confirmation_only_with_three_parts(string handId, bool asks)
    {
        var menu = kit.Show<UIAdminToolPopup>(UIPopupConstanceId.UIAdminToolPopup);
        menu.handIdField!.SetTextWithoutNotify(handId);
        menu.PressEnterHandLog();
        Assert.Equal(asks, kit.Stack.Contains(UIPopupConstanceId.UIYesNoMessageBoxPopup));
    }

    /// <summary>
    /// The extra minute is added in the test's own call, so Span receives the increased value.
    /// 90,000 ms becomes 150,000, two whole minutes, written 0h2. 26 hours 5 minutes becomes 26
    /// hours 6, written 1d2h6. Days are left out when there are none; hours are not.
    /// </summary>
    [Theory]
    [InlineData(90_000, "0h2")]
    [InlineData((26 * 60 + 5) * 60_000L, "1d2h6")]
    public void The_last_seen_span_adds_a_minute_and_writes_days_hours_minutes(long ago, string span) =>
        Assert.Equal(span, UIAdminToolUserPopup.Span(ago + 60_000));

    [Fact]
    public void The_player_menu_shows_the_player_and_gates_the_room_on_the_staff_being_in_none()
    {
        // The player is put in the cache before the menu is shown, which is where its name, room
        // and online state come from.
        kit.Facade.Cache.UserUnitCache["p1"] = new CacheItem<UserUnit>
        {
            Data = new UserUnit { UserId = "p1", DisplayName = "Tester", RoomId = 12, IsOnline = true },
        };
        var menu = kit.Show<UIAdminToolUserPopup>(UIPopupConstanceId.UIAdminToolUserPopup, "p1");
        Assert.Equal(("Tester", "UserId: p1", "Room: 12"), (menu.displayNameTxt!.Content, menu.userIdTxt!.Content, menu.joinRoomTxt!.Content));
        Assert.True(menu.joinRoomBtn!.Interactable);
        Assert.True(menu.isOnlineImg!.ActiveSelf);
        Assert.False(menu.tsLastSeenTxt!.Node.ActiveSelf);

        // The open menu listens to the player's data: going offline brings no new show call, yet
        // the last-seen text changes. A time of 0 means unknown, not 1970.
        menu.userUnit!.IsOnline = false;
        menu.userUnit.TsLastSeen = 0;
        Assert.Equal("Not available", menu.tsLastSeenTxt.Content);

        menu.PressRename();
        kit.Host.Tick();
        var rename = (UIAdminToolChangePlayerDisplayNamePopup)UIManager.Instance!.PopupStack[^1];
        Assert.Equal(("p1", "Tester"), (rename.userId, rename.displayNameField!.Text));
    }

    [Fact]
    public void The_location_text_keeps_only_characters_the_client_shows()
    {
        // The JSON escape yields a control character, which is dropped, while the Vietnamese
        // letters stay. Missing fields keep their label with nothing after it.
        var text = UIAdminToolUserPopup.LocationText(DataObject.ParseJson("{\"Result\":{\"ip\":\"1.2.3.4\",\"city\":\"Hà Nội\\u0001\"}}")!);
        Assert.Equal("IP: 1.2.3.4\nType: \nContinentName: \nCountryCode: \nCountryName: \nRegionName: \nCity: Hà Nội\n", text);
        Assert.Null(UIAdminToolUserPopup.LocationText(new DataObject()));
    }

    [Fact]
    public void The_main_screen_offers_the_staff_menu_to_staff_roles_only()
    {
        // The role is changed on the signed-in user while the main screen is up, and the button
        // must appear or vanish without the view being shown again.
        var user = kit.Facade.Data.ApplicationUser;
        user.UserRole = UserRoleType.User;
        UIManager.ShowView(UIViewConstanceId.UIMainScreenView, []);
        kit.Wait(0.3);
        var opener = UIManager.Instance!.ViewStack.Last().Node.FindDeep("AdminToolButton")!;
        Assert.False(opener.ActiveSelf);

        user.UserRole = UserRoleType.Moderazor;
        Assert.True(opener.ActiveSelf);
        UIManager.HideAllPopup(); // the first run's language choice
        kit.Wait(0.5);
        kit.Host.Click(opener.FindDeep("Button")!);
        kit.Host.Tick();
        Assert.Contains(UIPopupConstanceId.UIAdminToolPopup, kit.Stack);

        user.UserRole = (UserRoleType)(-1); // a negative role is staff too
        Assert.True(opener.ActiveSelf);
        user.UserRole = UserRoleType.UserNonActivate;
        Assert.False(opener.ActiveSelf);
    }

    [Fact]
    public void Every_entry_of_both_menus_opens_its_popup_a_confirmation_or_a_request()
    {
        // The player has a room and a name, so entries that depend on them have something to act
        // on.
        kit.Facade.Cache.UserUnitCache["p1"] = new CacheItem<UserUnit> { Data = new UserUnit { UserId = "p1", DisplayName = "Tester", RoomId = 3 } };
        var menu = kit.Show<UIAdminToolPopup>(UIPopupConstanceId.UIAdminToolPopup);
        var player = kit.Show<UIAdminToolUserPopup>(UIPopupConstanceId.UIAdminToolUserPopup, "p1");
        // The lambdas capture the variables menu and player, not their present values. The loop
        // assigns new popups to both at its end, and the next press then acts on those.
        var entries = StaffMenus.Main.Select(e => (e.Name, Press: (Action)(() => e.Press(menu))))
            .Concat(StaffMenus.Player.Select(e => (e.Name, Press: (Action)(() => e.Press(player)))));
        foreach (var (name, press) in entries)
        {
            // Taken before the press, since what counts below is the change: one more popup, call
            // or sent message, or a different banner text.
            var (popups, calls, sent, banner) = (kit.Stack.Count, kit.Calls.Count, kit.Facade.Sent.Count, kit.LastBanner);
            press();
            kit.Host.Tick();
            var acted = kit.Stack.Count > popups || kit.Calls.Count > calls || kit.Facade.Sent.Count > sent || kit.LastBanner != banner;
            Assert.True(acted, name + " did nothing");
            // Closes whatever the entry opened and shows both menus afresh, so one entry's popups
            // do not affect the next.
            UIManager.HideAllPopup();
            kit.Wait(0.5);
            menu = kit.Show<UIAdminToolPopup>(UIPopupConstanceId.UIAdminToolPopup);
            player = kit.Show<UIAdminToolUserPopup>(UIPopupConstanceId.UIAdminToolUserPopup, "p1");
        }
    }
}
