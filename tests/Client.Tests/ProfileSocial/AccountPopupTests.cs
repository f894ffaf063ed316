/*
 * Checks the account popups: display name, report, password, social unlink, feedback and avatar
 * viewer. The name and password rules are tested directly through the static Refusal methods,
 * which return the message to show, or null when the input passes. The other tests open a popup
 * through ProfileKit, fill its fields, press its button, look at the captured request and then
 * feed a reply, because most effects are due only once the server has answered. Some results live
 * in static state, such as UILoadingView.LAST_PASSWORD, UILoadingView.LAST_LOGIN_TYPE and
 * NetworkingAPI.IsAuthentication, and are read from there.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;

namespace Client.Tests.ProfileSocial;

/// <summary>The display-name change, the report, the password change, the social unlink, feedback and the avatar viewer.</summary>
[Collection("Global")]
public sealed class AccountPopupTests : IDisposable
{
    private readonly ProfileKit kit = new();

    /// <summary>
    /// The replies and cache entries below are matched to the player by this id, so it is set
    /// before any popup opens.
    /// </summary>
    public AccountPopupTests() => kit.User.UserId = FacadeKit.Me;

    public void Dispose() => kit.Dispose();

    private static string Limits(string key, int min, int max) => UILoadingView.Limits(key, min, max);

    private static string Text(string key) => ProfileKit.Text(key);

    /// <summary>
    /// Length comes first, then the characters and blocked words, then the gems: "ab&lt;c" with 10
    /// gems breaks all three rules and reports the length. The limits are inclusive, as the
    /// 24-letter name passes and the 25-letter one does not. "A.d m-i 9n guy" spells the blocked
    /// word once its marks, spaces and digit are left out, and "Ádmìn" does so without its accents.
    /// The gem limit lies at 50, since 49 is refused.
    /// </summary>
    [Theory]
    [InlineData("abcd", 50, "length")]
    [InlineData("abcdefghijklmnopqrstuvwx", 50, null)]
    [InlineData("abcdefghijklmnopqrstuvwxy", 50, "length")]
    [InlineData("ab<cd>", 50, "refused")]
    [InlineData("tab\tname", 50, "refused")]
    [InlineData("me@home", 50, "refused")]
    [InlineData("A.d m-i 9n guy", 50, "refused")]
    [InlineData("Ádmìn", 50, "refused")]
    [InlineData("Good Name", 49, "gems")]
    [InlineData("Good Name", 50, null)]
    [InlineData("ab<c", 10, "length")]
    public void Display_name_rules_come_in_order(string name, int gems, string? refusal)
    {
        var expected = refusal switch
        {
            "length" => Limits(LocalizationConstanceId.display_name_character_require_title, 5, 24),
            "refused" => Text(LocalizationConstanceId.display_name_special_character_failed_title),
            "gems" => Text(LocalizationConstanceId.user_not_enought_gem_failed_title),
            _ => null,
        };
        Assert.Equal(expected, UIChangeDisplayNamePopup.Refusal(name, ["admin"], gems));
    }

    [Fact]
    public void A_new_name_is_applied_on_the_reply_without_waiting_for_the_box_and_the_same_name_sends_nothing()
    {
        // The test keeps a reference to the cached summary, so a patch made by the reply handler
        // shows up in this same object.
        var summary = new UserUnit { UserId = FacadeKit.Me, DisplayName = "Me" };
        kit.Facade.Cache.UserUnitCache[FacadeKit.Me] = new CacheItem<UserUnit> { Data = summary };
        kit.User.UserCurrency.Gem = 80;
        kit.User.DisplayName = "Me Myself";
        var popup = kit.Show<UIChangeDisplayNamePopup>(UIPopupConstanceId.UIChangeDisplayNamePopup);
        Assert.Equal("Me Myself", popup.displayNameField!.Text);
        // Trimmed, this equals the current name, so the popup closes without a request and no gems
        // are at stake.
        popup.displayNameField.Text = "  Me Myself ";
        popup.PressOk();
        Assert.Empty(kit.SentOf("changeDisplayName"));
        Assert.DoesNotContain(UIPopupConstanceId.UIChangeDisplayNamePopup, kit.PopupStack);

        popup = kit.Show<UIChangeDisplayNamePopup>(UIPopupConstanceId.UIChangeDisplayNamePopup);
        popup.displayNameField!.Text = "  New Name  ";
        popup.PressOk();
        var change = kit.LastOf("changeDisplayName");
        Assert.Equal("New Name", change.scriptData.GetString("DisplayName"));
        Assert.True(popup.uiLoadingController!.IsShowing);
        // The balance ends at the 30 this reply carries.
        ProfileKit.Reply(change, "{\"e\":0,\"UserCurrency\":{\"Gem\":30}}");
        Assert.False(popup.uiLoadingController.IsShowing);
        Assert.Equal(("New Name", "New Name", 30), (kit.User.DisplayName, summary.DisplayName, kit.User.UserCurrency.Gem));
        // The message box is still open at this point, which proves that the name and the gems did
        // not wait for it to be closed.
        Assert.Contains(UIPopupConstanceId.UIMessageBoxPopup, kit.PopupStack);
    }

    [Theory]
    [InlineData("{\"e\":1}", 0, LocalizationConstanceId.user_not_enought_gem_failed_title)]
    [InlineData("{\"e\":2}", 0, LocalizationConstanceId.error_title)]
    [InlineData("{}", 1, LocalizationConstanceId.error_title)]
    public void A_refused_name_change_keeps_the_name_the_gems_and_the_popup(string reply, int envelope, string banner)
    {
        // 80 gems pass the client's own check, so the request goes out and the refusal comes from
        // the reply. Code 1 has its own banner; another code or a failed envelope gives the
        // general error.
        kit.User.UserCurrency.Gem = 80;
        var popup = kit.Show<UIChangeDisplayNamePopup>(UIPopupConstanceId.UIChangeDisplayNamePopup);
        popup.displayNameField!.Text = "Other Name";
        popup.PressOk();
        ProfileKit.Reply(kit.LastOf("changeDisplayName"), reply, envelope);
        Assert.Equal((Text(banner), "Me", 80), (kit.LastBanner, kit.User.DisplayName, kit.User.UserCurrency.Gem));
        // The typed name stays and the loading sign goes, so the player can press again without
        // retyping.
        Assert.Equal(("Other Name", false), (popup.displayNameField.Text, popup.uiLoadingController!.IsShowing));
        Assert.Contains(UIPopupConstanceId.UIChangeDisplayNamePopup, kit.PopupStack);
    }

    [Fact]
    public void A_report_needs_a_reason_or_a_text_and_thanks_only_once_answered()
    {
        var popup = kit.Show<UIReportUserPopup>(UIPopupConstanceId.UIReportUserPopup, "p1");
        popup.PressOk();
        Assert.Empty(kit.SentOf("ReportUser"));
        Assert.Equal(Text(ProfileTextKeys.report_need_reason_title), kit.LastBanner);
        Assert.Contains(UIPopupConstanceId.UIReportUserPopup, kit.PopupStack);

        // Reasons count from 1, so reason 2 lights the second image and is sent as Type 2. The
        // value 0 means that none is chosen.
        popup.PressOption(2);
        Assert.Equal([false, true, false], popup.selectImgs.Select(m => m!.ActiveSelf));
        popup.otherField!.Text = " spams the chat ";
        popup.PressOk();
        var report = kit.LastOf("ReportUser");
        Assert.Equal(("p1", "spams the chat", 2), (report.scriptData.GetString("UserId"), report.scriptData.GetString("Other"),
            report.scriptData.GetInt("Type")));
        // The request is out but unanswered here, so a thank-you at this point would come too
        // early.
        Assert.NotEqual(Text(LocalizationConstanceId.report_success_title), kit.LastBanner);
        ProfileKit.Reply(report, "{\"e\":0}");
        Assert.Equal(Text(LocalizationConstanceId.report_success_title), kit.LastBanner);

        // the text stays for the next report, the reason does not
        popup = kit.Show<UIReportUserPopup>(UIPopupConstanceId.UIReportUserPopup, "p2");
        // The field keeps the text as typed, spaces included; the trimming applied to the request
        // and not to the field.
        Assert.Equal((0, " spams the chat "), (popup.currentId, popup.otherField!.Text));
    }

    /// <summary>
    /// The old password needs 6 characters and the new one 6 to 32. " 1234 " passes as an old
    /// password because its spaces count towards the 6. In the "confirm" row the two new entries
    /// differ in the last letter alone.
    /// </summary>
    [Theory]
    [InlineData("12345", "123456", "123456", "old")]
    [InlineData("123456", "12345", "12345", "new")]
    [InlineData("123456", "abcdefg", "abcdefh", "confirm")]
    [InlineData("123456", "123456", "123456", "same")]
    [InlineData("123456", "abcdef", "abcdef", null)]
    [InlineData(" 1234 ", "abcdef", "abcdef", null)]
    public void Password_checks_run_in_their_order(string old, string next, string confirm, string? refusal)
    {
        var expected = refusal switch
        {
            "old" => Text(LocalizationConstanceId.old_password_not_correct_failed_title),
            "new" => Limits(LocalizationConstanceId.new_password_character_require_title, 6, 32),
            "confirm" => Text(LocalizationConstanceId.confirm_password_not_correct_failed_title),
            "same" => Text(LocalizationConstanceId.new_password_like_old_password_failed_title),
            _ => null,
        };
        Assert.Equal(expected, UIChangePasswordPopup.Refusal(old, next, confirm));
    }

    [Fact]
    public void A_changed_password_is_kept_for_the_next_sign_in_and_a_wrong_old_one_is_told()
    {
        var popup = kit.Show<UIChangePasswordPopup>(UIPopupConstanceId.UIChangePasswordPopup);
        // The field's own limit matches the upper bound of the length rule.
        Assert.Equal(32, popup.newPasswordField!.CharacterLimit);
        popup.oldPasswordField!.Text = "old-pass";
        popup.newPasswordField.Text = "new-pass";
        popup.confirmNewPasswordField!.Text = "new-pass";
        popup.PressOk();
        var change = kit.LastOf("changePassword");
        // The request carries the MD5 hash of the new password, while LAST_PASSWORD below holds
        // the text as typed.
        Assert.Equal(Helper.MD5.CreateMD5Hash("new-pass"), change.scriptData.GetString("NewPassword"));
        ProfileKit.Reply(change, "{\"e\":1}");
        Assert.Equal(Text(LocalizationConstanceId.old_password_not_correct_failed_title), kit.LastBanner);
        Assert.Equal("new-pass", popup.newPasswordField.Text);
        // The fields survived the refusal, so the same entries are sent again without being
        // refilled.
        popup.PressOk();
        ProfileKit.Reply(kit.LastOf("changePassword"), "{\"e\":0}");
        // LAST_PASSWORD has to follow a successful change, or the next sign-in would use the old
        // password.
        Assert.Equal("new-pass", UILoadingView.LAST_PASSWORD);
        Assert.DoesNotContain(UIPopupConstanceId.UIChangePasswordPopup, kit.PopupStack);
    }

    [Fact]
    public void The_unlink_asks_for_the_six_digit_code_shown_and_a_success_ends_the_session()
    {
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.Facebook;
        var popup = kit.Show<UIConfirmUnConnectFacebookPopup>(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup);
        var code = popup.captchaTxt!.Content;
        Assert.Matches("^[0-9]{6}$", code);
        // Raises the last digit by one and wraps 9 to 0, so the entry is still six digits long but
        // differs from the code: 123459 becomes 123450.
        popup.captchaField!.Text = code[..5] + (char)('0' + (code[5] - '0' + 1) % 10);
        popup.PressOk();
        Assert.Equal(Text(LocalizationConstanceId.captcha_not_correct_title), kit.LastBanner);
        // A wrong entry keeps the code on display, so the player can correct the typing against
        // the same digits.
        Assert.Equal(code, popup.captchaTxt.Content);
        Assert.Empty(kit.SentOf("unConnectFacebook"));

        popup.captchaField.Text = code;
        popup.PressOk();
        // A refused unlink must leave both the remembered sign-in type, 3 for Facebook, and the
        // session as they were.
        ProfileKit.Reply(kit.LastOf("unConnectFacebook"), "{\"e\":2}");
        Assert.Equal((Text(LocalizationConstanceId.error_title), 3), (kit.LastBanner, UILoadingView.LAST_LOGIN_TYPE));
        Assert.True(NetworkingAPI.IsAuthentication);

        // Three openings must give at least two different codes. One repeat is tolerated, since
        // separate draws may coincide.
        var codes = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            popup = kit.Show<UIConfirmUnConnectFacebookPopup>(UIPopupConstanceId.UIConfirmUnConnectFacebookPopup);
            codes.Add(popup.captchaTxt!.Content);
            Assert.Equal("", popup.captchaField!.Text);
        }
        Assert.True(codes.Count > 1);
        // The popup here is the one from the last turn of the loop, so its own code has to be
        // typed, not the first one.
        popup.captchaField.Text = popup.captchaTxt.Content;
        popup.PressOk();
        Assert.DoesNotContain("logout", kit.SentNames);
        ProfileKit.Reply(kit.LastOf("unConnectFacebook"), "{\"e\":0}");
        Assert.Equal((0, false), (UILoadingView.LAST_LOGIN_TYPE, NetworkingAPI.IsAuthentication));
        // The session ends on the client through the reply; no logout request is sent either
        // before or after it.
        Assert.DoesNotContain("logout", kit.SentNames);
    }

    /// <summary>
    /// The first message is 15 characters long as typed but 9 once trimmed, so it is refused; the
    /// second has exactly 10 after trimming.
    /// </summary>
    [Theory]
    [InlineData("   123456789   ", false)]
    [InlineData(" 1234567890 ", true)]
    public void Feedback_is_10_to_500_characters_once_trimmed(string message, bool sent)
    {
        var popup = kit.Show<UIFeedbackPopup>(UIPopupConstanceId.UIFeedbackPopup);
        Assert.Equal(500, popup.msgField!.CharacterLimit);
        popup.dropDown!.Value = 1;
        popup.msgField.Text = message;
        popup.PressSend();
        Assert.Equal(sent, kit.SentOf("sendFeedback").Count == 1);
        if (!sent)
        {
            Assert.Equal(Limits(LocalizationConstanceId.feedback_character_require_title, 10, 500), kit.LastBanner);
            return;
        }
        var feedback = kit.LastOf("sendFeedback");
        Assert.Equal((1, "1234567890"), (feedback.scriptData.GetInt("FeedbackType"), feedback.scriptData.GetString("Content")));
    }

    [Theory]
    [InlineData("{\"e\":0}", 0, LocalizationConstanceId.send_feedback_success_title, "")]
    [InlineData("{\"e\":1}", 0, LocalizationConstanceId.error_title, "a bug in the lobby")]
    [InlineData("{}", 1, LocalizationConstanceId.error_title, "a bug in the lobby")]
    public void The_feedback_banner_follows_the_reply_and_a_failed_message_is_kept(string reply, int envelope, string banner, string kept)
    {
        var popup = kit.Show<UIFeedbackPopup>(UIPopupConstanceId.UIFeedbackPopup);
        popup.msgField!.Text = "a bug in the lobby";
        popup.PressSend();
        // The popup closes on the press itself, before the reply, while the banner waits for the
        // answer.
        Assert.DoesNotContain(UIPopupConstanceId.UIFeedbackPopup, kit.PopupStack);
        ProfileKit.Reply(kit.LastOf("sendFeedback"), reply, envelope);
        Assert.Equal(Text(banner), kit.LastBanner);
        // The field is read through the reference to the closed popup: a success empties it, and a
        // failure keeps the message for another attempt.
        Assert.Equal(kept, popup.msgField.Text);
        popup = kit.Show<UIFeedbackPopup>(UIPopupConstanceId.UIFeedbackPopup);
        Assert.Equal(Text(LocalizationConstanceId.report_bug_title), popup.dropDown!.Options[0]);
    }

    [Fact]
    public void The_viewer_closes_at_once_for_a_basic_avatar_and_follows_a_custom_avatars_picture()
    {
        // A basic avatar has no picture to enlarge, so the popup is already off the stack when
        // Show returns.
        kit.Show<UIShowAvatarPopup>(UIPopupConstanceId.UIShowAvatarPopup, new UserAvatar());
        Assert.DoesNotContain(UIPopupConstanceId.UIShowAvatarPopup, kit.PopupStack);

        var custom = new UserAvatar { AvatarType = UserAvatarType.Custom };
        var popup = kit.Show<UIShowAvatarPopup>(UIPopupConstanceId.UIShowAvatarPopup, custom);
        var picture = new Sprite(Texture.White, new Rect(0, 0, 1, 1), default, "arrived");
        // The picture is set after the popup opened, so the viewer must react to the change and
        // not just read the avatar once.
        custom.Spr = picture;
        Assert.Same(picture, popup.avatarImg!.Sprite);

        // a large social picture of this run is shown at once, without a download
        var large = new Sprite(Texture.White, new Rect(0, 0, 1, 1), default, "large");
        // The dictionary is keyed by the avatar's Value, so "7" has to match the Value given
        // below.
        UIShowAvatarPopup.textureFBDic["7"] = large;
        popup = kit.Show<UIShowAvatarPopup>(UIPopupConstanceId.UIShowAvatarPopup, new UserAvatar { AvatarType = UserAvatarType.Facebook, Value = "7" });
        Assert.Same(large, popup.avatarImg!.Sprite);
        Assert.Equal(0, popup.processImg!.FillAmount);
        Assert.False(popup.IsDownloading);
    }
}
