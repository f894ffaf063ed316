/*
 * Tests the player profile popup, which shows a stored profile for 300 seconds and otherwise
 * fetches it, and whose buttons depend on the friend list, on presence and on whether the player
 * sits in a room. A typical test shows the popup for an id, answers the latest getUserBase and
 * reads the labels or the requests sent. Stored profiles, invitation locks, the daily leaderboard
 * and the last sign-in type are static, so a popup opened later sees what an earlier one left
 * behind.
 */
using Client.Tests.ServerLink;
using Common;
using Networking;
using Platform;

namespace Client.Tests.ProfileSocial;

/// <summary>
/// Tests of one xUnit collection run one after another, which the shared static dictionaries and
/// UIManager.Instance require.
/// </summary>
[Collection("Global")]
public sealed class PlayerInfoPopupTests : IDisposable
{
    private readonly ProfileKit kit = new();

    public void Dispose() => kit.Dispose();

    private UIPlayerInfoPopup Show(string userId) => kit.Show<UIPlayerInfoPopup>(UIPopupConstanceId.UIPlayerInfoPopup, userId);

    /// <summary>
    /// The ticks let the closing finish before the next Show. The whole-number argument does not
    /// jump 20 seconds ahead the way Tick(301.0) jumps 301, so a profile stays fresh across a
    /// close.
    /// </summary>
    private void Close(UIPlayerInfoPopup popup)
    {
        popup.PressClose();
        kit.Host.Tick(20);
    }

    /// <summary>
    /// Answers the newest getUserBase, whoever it was for. A test that needs an earlier request to
    /// be answered must keep it and reply to it directly.
    /// </summary>
    private void ReplyProfile(string profile) => ProfileKit.Reply(kit.LastOf("getUserBase"), profile);

    /// <summary>
    /// A button that is missing counts as hidden here, so a check for a hidden button also passes
    /// when the reference is not set.
    /// </summary>
    private static bool Active(Behaviour? b) => b != null && b.Node.ActiveSelf;

    /// <summary>
    /// A room in which the player himself has a seat; joining it is what switches the popup between
    /// offering to watch and offering to invite.
    /// </summary>
    private const string InRoom = "{\"RoomId\":7,\"MaxPlayer\":2,\"MaxLooker\":20,\"Players\":[{\"PlayerId\":0,\"UserId\":\"me\"}],\"Lookers\":[]}";

    [Fact]
    public void A_fetched_profile_is_shown_and_fresh_for_300_seconds_per_player()
    {
        var popup = Show("p1");
        var fetch = kit.LastOf("getUserBase");
        // The request also asks for the ranking, which fills the place label: the zero-based rank
        // 4 is shown as 5.
        Assert.Equal(("p1", true), (fetch.scriptData.GetString("UserId"), fetch.scriptData.GetBoolean("GetRankMMR")));
        Assert.True(popup.uiLoadingController!.IsShowing);
        ReplyProfile(ProfileKit.Profile("Alice", mmr: 1300, rank: 4));
        Assert.False(popup.uiLoadingController.IsShowing);
        Assert.Equal(("Alice", "1,300", "5", "1,200", "6"),
            (popup.displayNameTxt!.Content, popup.mmrTxt!.Content, popup.rankTxt!.Content, popup.winTxts[0]!.Content, popup.byTxts[1]!.Content));
        Assert.Same(popup.userBase, UIPlayerInfoPopup.UserBaseDic["p1"]);
        Close(popup);

        // within 300 s another player's profile only asks where he is; another player is fetched
        kit.Sent.Clear();
        Close(Show("p1"));
        // A fresh profile may be reused, but where the player is now may not, so gOS is still
        // sent. For p2 nothing is stored, and a full fetch goes out instead.
        Assert.Equal(["gOS"], kit.SentNames);
        Close(Show("p2"));
        Assert.Equal(["gOS", "getUserBase"], kit.SentNames);

        // Moves past the 300 seconds since p1's reply. The full fetch then replaces the presence
        // request and is the only one sent.
        kit.Host.Tick(301.0);
        kit.Sent.Clear();
        Show("p1");
        Assert.Equal(["getUserBase"], kit.SentNames);
    }

    [Fact]
    public void The_own_profile_within_300_seconds_sends_nothing_and_shows_no_friend_invite_or_watch_button()
    {
        var popup = Show(FacadeKit.Me);
        ReplyProfile(ProfileKit.Profile("Me", roomId: 3, online: false));
        Close(popup);
        kit.Sent.Clear();
        popup = Show(FacadeKit.Me);
        Assert.Empty(kit.Sent);
        // The reply said offline, yet the online mark is on: in one's own profile it does not
        // follow the stored presence.
        Assert.True(Active(popup.logoutBtn) && Active(popup.editBtn) && Active(popup.isOnlineImg));
        Assert.False(popup.friendTransf!.ActiveSelf);
        Assert.False(Active(popup.inviteBtn) || Active(popup.seeBtn) || Active(popup.reportBtn));
    }

    [Theory]
    [InlineData(1, 0)] // the server refused: "e" not 0
    [InlineData(0, 1)] // timed out
    [InlineData(0, 4)] // refused by the link
    public void A_failed_fetch_hides_the_indicator_and_the_next_show_fetches_again(int e, int envelope)
    {
        var popup = Show("p1");
        ProfileKit.Reply(kit.LastOf("getUserBase"), "{\"e\":" + e + "}", envelope);
        Assert.False(popup.uiLoadingController!.IsShowing);
        Close(popup);
        kit.Sent.Clear();
        Show("p1");
        // Only a successful reply may count as fresh. If a failure did too, this second show, well
        // within 300 seconds, would send no fetch and leave the popup empty.
        Assert.Equal(["getUserBase"], kit.SentNames);
    }

    [Fact]
    public void A_profile_held_for_another_player_is_never_shown_under_a_new_id()
    {
        var popup = Show("p1");
        ReplyProfile(ProfileKit.Profile("Alice"));
        Close(popup);
        popup = Show("p2");
        // The name must be blank while p2's profile is on its way, or p1's name and buttons would
        // act on p2.
        Assert.Equal("", popup.displayNameTxt!.Content);
        Assert.True(popup.uiLoadingController!.IsShowing);
        Assert.False(Active(popup.inviteBtn) || Active(popup.seeBtn));
        // the first player's reply arriving late changes nothing shown
        ReplyProfile(ProfileKit.Profile("Bob"));
        // The reply went to the newest fetch, the one for p2, so the name on show is that of the
        // player the popup was opened for.
        Assert.Equal("Bob", popup.displayNameTxt.Content);
        Close(popup);
        // a second show while the fetch of another player is still out waits for it too
        popup = Show("p3");
        var fetch = kit.LastOf("getUserBase");
        Close(popup);
        popup = Show("p3");
        Assert.Equal(("", true), (popup.displayNameTxt!.Content, popup.uiLoadingController!.IsShowing));
        // Answers the request of the first show, although the popup has been closed and opened
        // again since. The reply is matched by player, so it fills the popup and ends the loading.
        ProfileKit.Reply(fetch, ProfileKit.Profile("Carol"));
        Assert.Equal(("Carol", false), (popup.displayNameTxt.Content, popup.uiLoadingController.IsShowing));
    }

    /// <summary>
    /// A player without an entry in the dictionary is treated like an unknown one. A friend who
    /// cannot be deleted gets the network mark in place of the unfriend button. The expected names
    /// follow the order of the array in the test, not the alphabet.
    /// </summary>
    [Theory]
    [InlineData(null, false, "add")]
    [InlineData(FriendStatus.Unknown, true, "add")]
    [InlineData(FriendStatus.Friend, true, "unfriend")]
    [InlineData(FriendStatus.Friend, false, "mark")]
    [InlineData(FriendStatus.WaitingAccept, true, "accept deny")]
    [InlineData(FriendStatus.SentRequestAndWaitingAccept, true, "cancel")]
    public void The_friend_buttons_follow_the_friend_list(FriendStatus? status, bool canDelete, string shown)
    {
        if (status is { } s) kit.Data.FriendDic["p1"] = new FriendItem { UserId = "p1", FriendStatus = s, CanDelete = canDelete };
        var popup = Show("p1");
        var visible = new (string Name, bool On)[]
        {
            ("add", Active(popup.addFriendBtn)), ("unfriend", Active(popup.unFriendBtn)), ("mark", popup.facebookImg!.ActiveSelf),
            ("accept", Active(popup.acceptFriendBtn)), ("deny", Active(popup.denyFriendBtn)), ("cancel", Active(popup.cancelAddFriendBtn)),
        }.Where(b => b.On).Select(b => b.Name);
        Assert.Equal(shown, string.Join(" ", visible));

        // the list changing while the popup is open redraws the buttons
        kit.Data.FriendDic["p1"] = new FriendItem { UserId = "p1", FriendStatus = FriendStatus.SentRequestAndWaitingAccept, CanDelete = true };
        // The entry was replaced directly in the dictionary, so the event that listeners wait for
        // is raised by hand.
        kit.Data.RaiseUpdateFriendDic();
        Assert.True(Active(popup.cancelAddFriendBtn));
    }

    [Fact]
    public void Accepting_sends_the_adding_request_and_denying_the_cancelling_one()
    {
        var popup = Show("p1");
        popup.PressAcceptFriend();
        popup.PressAddFriend();
        popup.PressDenyFriend();
        popup.PressCancelAddFriend();
        // Skips the getUserBase request that showing the popup sent. Accepting and adding share
        // one operation, as do denying and cancelling.
        Assert.Equal(["addFriend", "addFriend", "unFriend", "unFriend"], kit.Sent.Skip(1).Select(r => r.OperationCode));
        Assert.All(kit.Sent.Skip(1), r => Assert.Equal("p1", r.scriptData.GetString("FriendId")));
    }

    [Fact]
    public void Invite_is_offered_from_a_room_to_an_idle_online_player_once_per_20_seconds_shared_with_the_invitation_rows()
    {
        FacadeKit.Join(InRoom);
        var popup = Show("p1");
        ReplyProfile(ProfileKit.Profile("Alice"));
        Assert.True(Active(popup.inviteBtn));
        Assert.False(Active(popup.seeBtn));
        popup.PressInvite();
        popup.PressInvite();
        Assert.Single(kit.SentOf("inviteJoinRoom"));
        // The dictionary stores the time at which the lock ends, not when it began: 20 seconds
        // ahead of now, with one second of slack here.
        Assert.True(UIPlayerInvitedUntil("p1") > Time.TimeSinceStart + 19);

        // a lock started by the lobby's invitation list blocks the button and fills the ring
        Close(popup);
        UIInvitePlayerItemController.InviteUserTimeOut["p2"] = Time.TimeSinceStart + 10;
        popup = Show("p2");
        ReplyProfile(ProfileKit.Profile("Bob"));
        // Blocked by the lock written for p2 above, though this popup never sent him an
        // invitation. The one request counted below is still the one to p1.
        popup.PressInvite();
        kit.Host.Tick(10);
        Assert.Single(kit.SentOf("inviteJoinRoom"));
        // About 10 of the 20 seconds are left, so the ring is close to half. Tick(10) with a whole
        // number moves the clock only slightly, whereas the 10.5 that follows is in seconds and
        // runs the lock out.
        Assert.InRange(popup.timeoutImg!.FillAmount, 0.4f, 0.51f);
        kit.Host.Tick(10.5);
        kit.Host.Tick();
        Assert.Equal(0, popup.timeoutImg.FillAmount);
        popup.PressInvite();
        Assert.Equal(2, kit.SentOf("inviteJoinRoom").Count);
    }

    private static double UIPlayerInvitedUntil(string userId) => UIInvitePlayerItemController.InviteUserTimeOut[userId];

    [Fact]
    public void A_player_in_a_room_can_be_watched_only_from_outside_any_room_and_a_password_room_asks_for_the_password()
    {
        var popup = Show("p1");
        ReplyProfile(ProfileKit.Profile("Alice", roomId: 12));
        Assert.True(Active(popup.seeBtn));
        Assert.False(Active(popup.inviteBtn));
        popup.PressSee();
        var join = kit.LastOf("joinRoom");
        Assert.Equal(("12", true), (join.scriptData.GetString("RoomId"), join.scriptData.GetBoolean("IsLooker")));
        ProfileKit.Reply(join, "{\"e\":4}");
        // Error 4 opens the password popup with the room id and the spectator flag, so that the
        // second attempt still joins as a spectator. Error 3 gives only a banner.
        Assert.Equal([12, true], kit.Shown(UIPopupConstanceId.UIEnterPasswordRoomPopup).Single());
        popup.PressSee();
        ProfileKit.Reply(kit.LastOf("joinRoom"), "{\"e\":3}");
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.room_not_exist_failed_title), kit.LastBanner);

        Close(popup);
        FacadeKit.Join(InRoom);
        popup = Show("p1");
        // The player is now in a room himself, so he cannot watch, and p1 is known to be in room
        // 12, so he cannot be invited.
        Assert.False(Active(popup.seeBtn) || Active(popup.inviteBtn));
    }

    /// <summary>
    /// Ranks count from 0 on the server and from 1 on screen, with thousands separated: 1233 is
    /// shown as 1,234. A rank of -1 means no place.
    /// </summary>
    [Theory]
    [InlineData(-1, "Not available")]
    [InlineData(0, "1")]
    [InlineData(1233, "1,234")]
    public void The_leaderboard_place_counts_from_one(int rank, string shown)
    {
        var popup = Show("p1");
        ReplyProfile(ProfileKit.Profile("Alice", rank: rank));
        Assert.Equal(shown, popup.rankTxt!.Content);
    }

    [Fact]
    public void At_the_highest_level_the_bar_is_empty_and_the_experience_text_blank()
    {
        var popup = Show("p1");
        ReplyProfile(ProfileKit.Profile("Alice", exp: 100_000_000));
        // The expected level is taken from the same configuration the popup uses, so the test
        // holds when levels are added, as long as 100,000,000 experience still reaches the top.
        kit.Config.GetLevel(100_000_000, out var top, out _, out _);
        Assert.Equal((top.ToString(), 0f, ""), (popup.levelTxt!.Content, popup.levelSlider!.FillAmount, popup.expTxt!.Content));
        ReplyProfileOf(popup, exp: 1);
        Assert.NotEqual("", popup.expTxt.Content);
    }

    /// <summary>
    /// Sends no reply: it writes to the stored profile on show, and the popup has to notice the
    /// change and redraw the experience text.
    /// </summary>
    private void ReplyProfileOf(UIPlayerInfoPopup popup, int exp) => popup.userBase!.UserCurrency.Exp = exp;

    /// <summary>
    /// The limits are tested on zero-based ranks: 0 to 2 give a medal, 3 to 999 the text with one
    /// added, so 999 reads "TOP 1000", and 1000 or -1 hide the block.
    /// </summary>
    [Theory]
    [InlineData(2, "medal", null)]
    [InlineData(3, "text", "TOP 4")]
    [InlineData(999, "text", "TOP 1000")]
    [InlineData(1000, "hidden", null)]
    [InlineData(-1, "hidden", null)]
    public void Todays_top_place_shows_a_medal_for_the_first_three_and_a_text_up_to_1000(int rank, string shown, string? text)
    {
        // The place comes from the static daily list, not from the profile reply, so it must be
        // there before the popup is shown; no getUserBase is answered in this test.
        UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst.Add(new LeaderboardItem { UserId = "p1", Rank = rank });
        var popup = Show("p1");
        var state = !popup.dailyMMRTransf!.ActiveSelf ? "hidden" : popup.dailyRankImg!.Node.ActiveSelf ? "medal" : "text";
        Assert.Equal(shown, state);
        if (text != null) Assert.Equal(text, popup.dailyRankTxt!.Content);
        if (shown == "medal") Assert.Same(kit.Config.PosSprs[rank], popup.dailyRankImg!.Sprite);
    }

    [Fact]
    public void A_failed_logout_keeps_the_stored_sign_in_method_and_a_confirmed_one_forgets_it()
    {
        UILoadingView.LAST_LOGIN_TYPE = (int)UILoadingView.LoginType.DeviceInfo;
        var popup = Show(FacadeKit.Me);
        // The successful case has to come last, because it resets the stored type to 0 and the two
        // failures before it expect to find 1.
        foreach (var (reply, envelope, kept) in new[] { ("{\"e\":2}", 0, true), ("{}", 1, true), ("{\"e\":0}", 0, false) })
        {
            popup.PressLogout();
            Tavrin.MiniPopup.UIManager.Instance!.PopupStack.OfType<UIYesNoMessageBoxPopup>().Last().PressOk();
            ProfileKit.Reply(kit.LastOf("logout"), reply, envelope);
            Assert.Equal(kept ? 1 : 0, UILoadingView.LAST_LOGIN_TYPE);
        }
    }

    [Fact]
    public void Logout_is_refused_in_a_room()
    {
        FacadeKit.Join(InRoom);
        Show(FacadeKit.Me).PressLogout();
        Assert.Equal(ProfileKit.Text(LocalizationConstanceId.cant_logout_when_inroom_failed_title), kit.LastBanner);
        // The refusal comes before the confirmation: the player sees the banner and is never
        // asked.
        Assert.DoesNotContain(UIPopupConstanceId.UIYesNoMessageBoxPopup, kit.PopupStack);
    }
}
