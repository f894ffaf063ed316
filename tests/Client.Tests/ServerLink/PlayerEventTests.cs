/*
 * Checks what pushes and look-up replies do to the signed-in player, to the cached summaries of
 * other players and to the popups on screen. FacadeKit.Event delivers pushes, while look-ups send
 * a request first and are completed by kit.Reply. Look-ups hand out a summary object at once and
 * fill it later, so several tests keep that object and watch it change. Delays and cooldowns pass
 * only when kit.Host.Tick runs frames, and popups are hidden between steps so that each check sees
 * only its own.
 */
using Common;
using Networking;
using Platform;

namespace Client.Tests.ServerLink;

/// <summary>The signed-in player patched by "oPIC", other players' look-ups with their cache, bans and invitations.</summary>
[Collection("Global")]
public sealed class PlayerEventTests : IDisposable
{
    private readonly FacadeKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Read through kit.Data on every access, so assertions see whichever user object it holds
    /// after a push.
    /// </summary>
    private ApplicationUser User => kit.Data.ApplicationUser;

    [Fact]
    public void Player_info_change_patches_the_keys_present_and_leaves_the_rest()
    {
        // Seeds for the two outcomes: "Gem" is missing from the pushed currency, so 7 must stay,
        // while "AvatarItem" is present, so 9 must go.
        User.UserCurrency.Gem = 7;
        User.AvatarItem.AddRange([9]);
        var coinEvents = 0;
        User.UserCurrency.OnUpdateCoin += () => coinEvents++;
        // The coin value is beyond the 32-bit range and has to arrive as a long. The avatar list
        // 1, 2, 2, 1 replaces the old one and loses its duplicates, leaving 1, 2.
        FacadeKit.Event("oPIC", "{\"UserRole\":\"x\",\"UserCurrency\":{\"Coin\":5000000000,\"Exp\":12},\"DisplayName\":\"Ann\"," +
            "\"AvatarItem\":[1,2,2,1],\"UserFrame\":3,\"TsNextSpin\":99,\"UserWeeklyReward\":{\"RewardId\":4}," +
            "\"UserAchievement\":{\"2\":6,\"Dones\":[{\"Id\":1,\"ChildId\":2}]},\"FtbGem\":[5]}");

        Assert.Equal(UserRoleType.UserNonActivate, User.UserRole); // a role that does not parse reads 101
        Assert.Equal((5000000000L, 12, 7), (User.UserCurrency.Coin, User.UserCurrency.Exp, User.UserCurrency.Gem));
        Assert.Equal(1, coinEvents);
        Assert.Equal("Ann", User.DisplayName);
        Assert.Equal([1, 2], User.AvatarItem);
        Assert.Equal((3, 99L, 4), (User.UserFrame.Value, User.TsNextSpin, User.UserWeeklyReward.RewardId));
        // The JSON key "2" is read into the member _2, since a C# name cannot begin with a digit.
        Assert.Equal(6, User.UserAchievement._2);
        Assert.Equal((1, 2), (User.UserAchievement.Dones[0].Id, User.UserAchievement.Dones[0].ChildId));
        Assert.Equal([5], User.FtbGem);
    }

    [Fact]
    public void An_empty_daily_quest_object_still_recounts_the_badge()
    {
        // 99 is only a marker: the check is that it was overwritten, whatever the new count is.
        NotificationManager.DailyQuestCount = 99;
        FacadeKit.Event("oPIC", "{\"UserDailyQuest\":{}}");
        Assert.NotEqual(99, NotificationManager.DailyQuestCount);
    }

    /// <summary>
    /// 1250 and 1400 share a rank and 1100 lies below it, so the boundary is above 1100 and at most
    /// 1250.
    /// </summary>
    [Theory]
    [InlineData(1100, 1300, true)] // into the next rank
    [InlineData(1250, 1400, false)] // inside the same rank
    [InlineData(1300, 1100, false)] // a fall
    public void A_rating_rise_into_a_higher_rank_shows_the_rank_up_popup_two_seconds_later(int from, int to, bool shown)
    {
        // The old rating must be in place before the push, because the popup depends on comparing
        // the two.
        User.UserStatistics.MMR = from;
        FacadeKit.Event("oPIC", "{\"UserStatistics\":{\"MMR\":" + to + ",\"WinClassic\":3}}");
        Assert.Equal((to, 3), (User.UserStatistics.MMR, User.UserStatistics.WinClassic));
        // 60 frames add up to 1.9 seconds, just short of the delay; the next 10 frames of 0.05
        // bring the total to 2.4.
        kit.Host.Tick(60, 1.9 / 60);
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIRankUpPopup));
        kit.Host.Tick(10, 0.05);
        var popups = kit.Shown(UIPopupConstanceId.UIRankUpPopup);
        if (shown) Assert.Equal([from, to], Assert.Single(popups));
        else Assert.Empty(popups);
    }

    [Fact]
    public void Invitations_show_only_outside_a_room_and_after_the_room_s_cooldown()
    {
        // Replace swaps every "12" in this text for another room id, so no other value in it may
        // contain those digits.
        const string invite = "{\"DisplayName\":\"Bob\",\"RoomId\":12,\"RoomPass\":\"\",\"CustomProperties\":{\"Coin\":100}}";
        FacadeKit.Event("onInviteJoinRoom", "{\"RoomId\":12}"); // nobody named: nothing
        FacadeKit.Event("onInviteJoinRoom", invite);
        var args = Assert.Single(kit.Shown(UIPopupConstanceId.UIInvitePopup));
        Assert.Equal(["Bob", 12, "", -1], new[] { args[0], args[1], args[2], args[4] });

        UIInvitePopup.DelayShow(12, Time.TimeSinceStart);
        // The open popup is hidden first, otherwise the check for none below would find it.
        Tavrin.MiniPopup.UIManager.HideAllPopup();
        FacadeKit.Event("onInviteJoinRoom", invite);
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIInvitePopup));
        FacadeKit.Event("onInviteJoinRoom", invite.Replace("12", "13"));
        Assert.Single(kit.Shown(UIPopupConstanceId.UIInvitePopup)); // another room is not held back
        Tavrin.MiniPopup.UIManager.HideAllPopup();
        // 61 seconds pass, which is enough for the cooldown of room 12 to run out.
        kit.Host.Tick(61, 1.0);
        FacadeKit.Event("onInviteJoinRoom", invite);
        Assert.Single(kit.Shown(UIPopupConstanceId.UIInvitePopup)); // the cooldown is over
        Tavrin.MiniPopup.UIManager.HideAllPopup();

        FacadeKit.Join("{\"RoomId\":1,\"Players\":[],\"Lookers\":[]}");
        // Room 14 was never delayed, so being in a room is the only thing left that can hold this
        // invitation back.
        FacadeKit.Event("onInviteJoinRoom", invite.Replace("12", "14"));
        Assert.Empty(kit.Shown(UIPopupConstanceId.UIInvitePopup));
    }

    [Fact]
    public void Bans_select_their_record_by_type_and_other_types_change_nothing()
    {
        FacadeKit.Event("onUserBan", "{\"BanType\":\"Chat\",\"IsBan\":true,\"TsExpire\":77}");
        // The expiry differs from the first one, so a ban of unknown type written to the chat
        // record would show as 88.
        FacadeKit.Event("onUserBan", "{\"BanType\":\"Other\",\"IsBan\":true,\"TsExpire\":88}");
        Assert.Equal((true, 77L), (User.UserBan.BanChat.IsBan, User.UserBan.BanChat.TsExpire));
        Assert.False(User.UserBan.BanNormal.IsBan);
    }

    [Fact]
    public void A_summary_look_up_sends_once_per_miss_and_a_reply_missing_an_object_still_completes_the_fill()
    {
        var changes = 0;
        NetworkingAPI.GetUserUnit("u1", out var first, _ => changes++);
        // The first request is still unanswered: the second call gets the same object and sends
        // nothing.
        NetworkingAPI.GetUserUnit("u1", out var second);
        Assert.Same(first, second);
        Assert.Single(kit.Sent);

        kit.Reply("{\"e\":0,\"DisplayName\":\"Ann\",\"IsOnline\":true,\"UserFrame\":3}"); // no "UserAvatar", no "UserCurrency"
        Assert.Equal(("Ann", true, 3), (first.DisplayName, first.IsOnline, first.UserFrame.Value));
        Assert.Equal(1, changes);
        Assert.Same(first, kit.Cache.UserUnitCache["u1"].Data);
    }

    [Fact]
    public void A_failed_summary_look_up_is_dropped_from_the_cache_and_retried_while_tries_remain()
    {
        var errors = 0;
        NetworkingAPI.GetUserUnit("u2", out _, null, _ => errors++, retryTime: 3);
        // Each failed reply triggers the request that the next one answers. retryTime 3 therefore
        // means three requests in all, and the error action runs once, after the last.
        for (var i = 0; i < 3; i++) kit.Reply("{\"e\":1}");
        Assert.Equal(3, kit.Sent.Count);
        Assert.Equal(1, errors);
        Assert.False(kit.Cache.UserUnitCache.ContainsKey("u2"));
    }

    [Fact]
    public void A_profile_in_a_room_is_online_and_a_refused_profile_goes_to_the_error_action()
    {
        NetworkingAPI.GetUserUnit("u1", out var cached);
        kit.Reply("{\"e\":0,\"DisplayName\":\"Old\"}");
        UserBase? profile = null;
        NetworkingAPI.GetUserBase("u1", true, p => profile = p);
        // "RoomId" outweighs the other presence keys: IsOnline false becomes true and TsLastSeen
        // 55 becomes 0. The top-level "Rank" ends up in UserStatistics.
        kit.Reply("{\"e\":0,\"DisplayName\":\"New\",\"RoomId\":12,\"IsOnline\":false,\"TsLastSeen\":55,\"Rank\":4," +
            "\"UserAvatar\":{\"AvatarType\":0,\"Value\":\"2\"},\"UserCurrency\":{\"Exp\":9},\"UserStatistics\":{\"MMR\":1300}}");
        Assert.Equal((true, 0L, 12, 4, 1300), (profile!.IsOnline, profile.TsLastSeen, profile.RoomId, profile.UserStatistics.Rank,
            profile.UserStatistics.MMR));
        // The profile reply also writes into the summary object handed out earlier, so its holders
        // see the new values.
        Assert.Equal(("New", 12, 9), (cached.DisplayName, cached.RoomId, cached.UserCurrency.Exp));

        OperationResponse? error = null;
        NetworkingAPI.GetUserBase("u1", false, _ => Assert.Fail("no profile"), r => error = r);
        kit.Reply("{\"e\":1}");
        Assert.NotNull(error);
    }

    [Fact]
    public void Presence_updates_the_cached_summary_only_from_a_successful_reply()
    {
        NetworkingAPI.GetUserUnit("f", out var cached);
        kit.Reply("{\"e\":0,\"IsOnline\":true}");
        NetworkingAPI.GetOnlineStatus("f");
        kit.Reply("{\"e\":1}");
        Assert.True(cached.IsOnline);
        NetworkingAPI.GetOnlineStatus("f");
        kit.Reply("{\"e\":0,\"IsOnline\":false,\"TsLastSeen\":42}");
        // The reply names no room, and RoomId reads -1.
        Assert.Equal((false, 42L, -1), (cached.IsOnline, cached.TsLastSeen, cached.RoomId));
    }

    [Fact]
    public void Forced_updates_run_the_version_check_and_fetch_a_newer_localization()
    {
        FacadeKit.Event("oFUC");
        Assert.Equal("getConfig", kit.Last.OperationCode);

        // The language has to be chosen first, because the name of the downloaded file, checked
        // below, comes from it.
        Assert.True(Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(SystemLanguage.English));
        FacadeKit.Event("oFUL", "{\"Version\":5}");
        Assert.Equal(5, kit.Config.LocalizationVersion);
        // The new version is kept in the preferences as well as in the running config.
        Assert.Equal(5, DataObject.ParseJson(Preferences.GetString("LocalizationConfig", ""))!.GetInt("Version"));
        kit.Host.Tick(3);
        Assert.True(kit.Logged("Download Localization from") && kit.Logged("/Localization/English.xml"));
    }
}
