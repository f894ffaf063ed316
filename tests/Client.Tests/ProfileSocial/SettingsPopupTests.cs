/*
 * Checks the settings popup against the preferences, player data and room state it reflects. Each
 * test gets its own ProfileKit, and Dispose ends it; the "Global" collection keeps these tests
 * from running in parallel with others that touch the same static settings and room. Values set
 * before Show test what the popup reads on opening, while values changed afterwards test how an
 * open popup follows them.
 */
using Client.Tests.ServerLink;
using Platform;

namespace Client.Tests.ProfileSocial;

[Collection("Global")]
public sealed class SettingsPopupTests : IDisposable
{
    private readonly ProfileKit kit = new();

    public void Dispose() => kit.Dispose();

    private UISettingPopup Show() => kit.Show<UISettingPopup>(UIPopupConstanceId.UISettingPopup);

    [Fact]
    public void The_first_show_turns_everything_on_and_stores_the_levels_the_switches_write()
    {
        var popup = Show();
        Assert.True(popup.notificationSwitch!.isOn && popup.vibrateSwitch!.isOn && popup.soundSwitch!.isOn && popup.musicSwitch!.isOn);
        // With nothing stored both levels read as 4. Showing the popup sets the switches, and the
        // sound switch writes 5 for on where the music switch writes 4.
        Assert.Equal((5, 4), (UISettingPopup.SOUND_VALUE, UISettingPopup.MUSIC_VALUE));
        // Index 0 is the picture for off and index 1 the one for on.
        Assert.Equal([false, true], popup.soundImgs.Select(i => i!.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(0, 0, false)]
    public void A_stored_sound_level_is_rewritten_as_the_switch_writes_it(int stored, int after, bool on)
    {
        UISettingPopup.SOUND_VALUE = stored;
        // Music starts at 5 in the on case, so both levels have to change: sound goes from 2 to 5
        // and music from 5 to 4. In the off case both stay 0.
        UISettingPopup.MUSIC_VALUE = stored == 0 ? 0 : 5;
        var popup = Show();
        Assert.Equal((on, after, on ? 4 : 0), (popup.soundSwitch!.isOn, UISettingPopup.SOUND_VALUE, UISettingPopup.MUSIC_VALUE));
    }

    [Fact]
    public void Each_switch_stores_its_value_when_flipped()
    {
        var popup = Show();
        // All four switches start on, so one click each turns them off.
        foreach (var control in new[] { popup.notificationSwitch!, popup.vibrateSwitch!, popup.soundSwitch!, popup.musicSwitch! })
            kit.Host.Click(control.Node);
        Assert.Equal((false, false, 0, 0), (UISettingPopup.NOTIFICATION_ISON, UISettingPopup.VIBRATE_ISON, UISettingPopup.SOUND_VALUE,
            UISettingPopup.MUSIC_VALUE));
        Assert.Equal([true, false], popup.musicImgs.Select(i => i!.ActiveSelf));
        // A second click turns the switch back on. The default of -1 below would show a missing
        // key, so the 1 must have been stored.
        kit.Host.Click(popup.notificationSwitch!.Node);
        Assert.Equal(1, Preferences.GetInt(UISettingPopup.NOTIFICATION_ISON_KEY, -1));
    }

    [Theory]
    [InlineData(-1, "red")]
    [InlineData(0, "green")]
    [InlineData(100, "green")]
    [InlineData(101, "yellow")]
    [InlineData(300, "yellow")]
    [InlineData(301, "red")]
    public void Ping_colours(int ping, string colour)
    {
        // Below 0 is red, 0 to 100 green, 101 to 300 yellow and anything above red again; the rows
        // sit on both sides of each limit.
        var expected = colour switch { "red" => UISettingPopup.PingRed, "yellow" => UISettingPopup.PingYellow, _ => UISettingPopup.PingGreen };
        Assert.Equal(expected, UISettingPopup.PingColour(ping));
    }

    [Fact]
    public void Before_the_first_ping_answer_the_ping_reads_minus_one_in_red()
    {
        var popup = Show();
        // No ping is answered in this time, so the text keeps -1, which falls in the red range.
        kit.Host.Run(0.3);
        Assert.Equal(("-1 ms", UISettingPopup.PingRed), (popup.pingTxt!.Content, popup.pingTxt.Color));
    }

    [Theory]
    [InlineData("", true, false, true)]
    [InlineData("tester1", false, true, false)]
    public void The_password_button_needs_a_user_name_and_the_gift_code_button_the_server_flag(string username, bool giftCodes,
        bool password, bool giftShown)
    {
        // The two conditions are set to opposite outcomes in each row, so a button that followed
        // the other's condition would fail.
        kit.User.Username = username;
        UISettingPopup.GIFTCODE_ENABLE = giftCodes;
        var popup = Show();
        Assert.Equal((password, giftShown), (popup.changePasswordBtn!.Interactable, popup.giftCodeBtn!.Node.ActiveSelf));
    }

    [Fact]
    public void The_email_and_the_social_account_follow_the_player()
    {
        var popup = Show();
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.connect_fb_btn), popup.connectFBTxt!.Content);
        kit.User.UserEmail.Value = "me@mail.example";
        kit.User.UserEmail.IsConfirm = true;
        // The popup is already open, so the new address and its confirmed state have to reach it
        // through this event.
        kit.User.RaiseUpdateUserEmail();
        Assert.Equal(("me@mail.example", false), (popup.emailField!.Text, popup.confirmEmailBtn!.Interactable));
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.verified_email_title), popup.confirmEmailTxt!.Content);
        // Calls the handler directly, past the disabled button: the handler itself must refuse
        // once the address is confirmed.
        popup.PressConfirmEmail();
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIConfirmEmailPopup));
    }

    [Fact]
    public void A_linked_account_opens_the_unlink_outside_a_room_and_the_banner_inside()
    {
        kit.User.UserExternal.FacebookId = "7";
        var popup = Show();
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.connected_fb_title), popup.connectFBTxt!.Content);
        // The room is joined after the popup opened, so the press has to look at the room at that
        // moment, not at the state on opening.
        FacadeKit.Join("{\"RoomId\":7,\"Players\":[{\"PlayerId\":0,\"UserId\":\"me\"}],\"Lookers\":[]}");
        popup.PressConnectFB();
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.cant_logout_when_inroom_failed_title), kit.LastBanner);
        Assert.DoesNotContain(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, kit.PopupStack);
        // Leaving the room is enough for the same open popup to offer the unlink on the next
        // press.
        Networking.NetworkingAPI.Room = null;
        popup.PressConnectFB();
        Assert.Contains(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup, kit.PopupStack);
    }
}

