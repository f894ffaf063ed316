/*
 * Follows the social popup through showing, hiding and showing again, and checks which tab is
 * current each time. Each test builds its own SocialKit, which picks the edition, and disposes it
 * on leaving. NetworkingAPI.Room decides whether the client counts as in a game, so tests join or
 * clear the room between steps to change the outcome. Sent requests and recorded analytics show
 * what a tab change did besides switching the view.
 */
using Networking;
using Tavrin.MiniPopup;

namespace Client.Tests.ProfileSocial;

/// <summary>The social popup's tab bars in both editions: which tab opens in and out of a game, and the badges.</summary>
[Collection("Global")]
public sealed class SocialPopupTests
{
    private static int Current(SocialTabs tabs) => tabs.Current;

    private static UISocialMessageController Messages(UISocialPopup popup) => popup.uiSocialMessageController!;

    [Fact]
    public void The_first_edition_opens_on_the_room_s_chat_in_a_game_and_on_world_chat_outside_one()
    {
        using var kit = new SocialKit();
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        Assert.Equal(UISocialMessageController.WorldChatTab, Current(Messages(popup).tabs!));
        Assert.False(Messages(popup).inroomChatBtn!.Node.ActiveSelf);
        // Opening the world chat tab subscribes to it, and hiding the popup has to end that
        // subscription, or messages would keep being requested with nothing to show them.
        Assert.Single(kit.SentOf("subscriberWorldChat"));
        kit.Hide(popup);
        Assert.Single(kit.SentOf("unSubscriberWorldChat"));

        // Joined while the popup is hidden, so the next show has to choose its tab anew instead of
        // keeping world chat.
        SocialKit.JoinRoom();
        popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        Assert.True(Messages(popup).inroomChatBtn!.Node.ActiveSelf);
        Assert.Equal(UISocialMessageController.InroomChatTab, Current(Messages(popup).tabs!));
        Assert.True(popup.uiInroomChatController!.Node.ActiveInHierarchy);
        Assert.False(Messages(popup).uiSocialMessageWorldChatController!.Node.ActiveInHierarchy);
        // One event for each show, in order: tabs opened by the popup itself are logged like
        // presses. The last field is empty because no error was given.
        Assert.Equal(
            ["UISocialMessageController|PressWorldChat|", "UISocialMessageController|PressInroomChat|"],
            kit.Analytics.Of(UISocialMessageController.AnalyticsScreen));
    }

    [Theory]
    [InlineData(UISocialMessageController.NewsTab, UISocialMessageController.NewsTab)]
    [InlineData(UISocialMessageController.WorldChatTab, UISocialMessageController.WorldChatTab)]
    // the room's chat of a game that has ended gives way to news
    [InlineData(UISocialMessageController.InroomChatTab, UISocialMessageController.NewsTab)]
    public void Pressing_Message_outside_a_game_returns_to_the_sub_tab_left(int left, int expected)
    {
        using var kit = new SocialKit();
        // The room makes all three sub-tabs available, so each row can leave the popup on its own
        // one.
        SocialKit.JoinRoom();
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        Messages(popup).PressTab(left);
        // Moves off the message part before the room goes, so the choice of sub-tab falls to
        // PressMessage below.
        popup.PressFriend();
        NetworkingAPI.Room = null;

        popup.PressMessage();

        Assert.Equal(expected, Current(Messages(popup).tabs!));
        Assert.Equal(UISocialPopup.MessageTab, popup.tabs!.Current);
    }

    [Fact]
    public void The_popup_opens_again_on_the_top_tab_it_was_left_on_and_a_bar_with_no_current_tab_opens_on_requests()
    {
        using var kit = new SocialKit();
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        popup.PressFriend();
        var friends = popup.uiSocialFriendController!;
        // Leaves a sub-tab other than the default current, so the reopening has to restore both
        // levels.
        friends.PressFindFriend();
        kit.Hide(popup);

        popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        Assert.Equal(UISocialPopup.FriendTab, popup.tabs!.Current);
        Assert.Equal(UISocialFriendController.FindFriendTab, friends.tabs!.Current);

        // The current tab is the one whose button cannot be pressed, so making all buttons
        // pressable leaves the bar with no current tab.
        foreach (var button in friends.tabs.buttons) button!.Interactable = true;
        friends.Show();
        Assert.Equal(UISocialFriendController.RequestFriendTab, friends.tabs.Current);
        Assert.True(friends.uiSocialFriendRequestFriendController!.Node.ActiveSelf);
        // The second PressFindFriend comes from the reopening and PressRequestFriend from the
        // direct Show. The split takes the middle field of "screen|content|error".
        Assert.Equal(["PressFriend", "PressFindFriend", "PressFindFriend", "PressRequestFriend"],
            kit.Analytics.Of(UISocialFriendController.AnalyticsScreen).Select(e => e.Split('|')[1]));
    }

    [Theory]
    [InlineData(false, new object[0], UISocialMessageController.WorldChatTab)]
    [InlineData(true, new object[0], UISocialMessageController.WorldChatTab)]
    [InlineData(true, new object[] { 2 }, UISocialMessageController.InroomChatTab)]
    [InlineData(false, new object[] { 2 }, UISocialMessageController.NewsTab)]
    [InlineData(false, new object[] { 1 }, UISocialMessageController.NewsTab)]
    public void The_second_edition_opens_the_sub_tab_its_argument_names(bool inGame, object[] args, int expected)
    {
        using var kit = new SocialKit(secondEdition: true);
        if (inGame) SocialKit.JoinRoom();
        // a sub-tab other than world chat was current
        var popup = kit.Show<RQ_UISocialPopup>(UIPopupConstanceId.UISocialPopup, 1);
        // Hidden so that the next show decides again: without an argument it must go to world
        // chat, even in a game and whatever was current.
        kit.Hide(popup);

        popup = kit.Show<RQ_UISocialPopup>(UIPopupConstanceId.UISocialPopup, args);

        // Argument 2 names the room's chat, which exists only in a game; outside one it falls back
        // to news, the tab argument 1 opens.
        Assert.Equal(expected, popup.uiSocialMessageController!.tabs!.Current);
        // The room alone decides whether the chat button shows; the argument has no part in it.
        Assert.Equal(inGame, popup.uiSocialMessageController.inroomChatBtn!.Node.ActiveSelf);
    }

    [Fact]
    public void The_second_edition_s_friend_popup_holds_the_friend_part_and_closes_on_the_back_key()
    {
        using var kit = new SocialKit(secondEdition: true);
        var popup = kit.Show<RQ_UIFriendPopup>(UIPopupConstanceId.UIFriendPopup);
        Assert.Equal(UISocialFriendController.FriendTab, popup.uiSocialFriendController!.tabs!.Current);

        kit.Host.PressEscape();
        // Gives the popup time to close before the stack is read, the same half second
        // SocialKit.Hide waits.
        kit.Run(0.5);
        Assert.DoesNotContain(popup, UIManager.Instance!.PopupStack);
    }

    [Fact]
    public void The_badges_count_their_tabs_and_the_friend_badge_stays_hidden_at_zero()
    {
        using var kit = new SocialKit();
        // The count is static, so it is cleared before the popup opens and reads it.
        NotificationManager.NewsPingCount = 0;
        var popup = kit.Show<UISocialPopup>(UIPopupConstanceId.UISocialPopup);
        var messages = Messages(popup);
        // opening world chat cleared its count; nothing else waits
        Assert.False(popup.messageUINotificationController!.Node.ActiveSelf);

        // Two news items must light the news badge and the one on the Message tab above it, and
        // leave world chat and friends dark.
        NotificationManager.NewsPingCount = 2;
        Assert.True(popup.messageUINotificationController.Node.ActiveSelf);
        Assert.True(messages.newsUINotificationController!.Node.ActiveSelf);
        Assert.False(messages.worldChatUINotificationController!.Node.ActiveSelf);
        Assert.False(popup.friendUINotificationController!.Node.ActiveSelf);

        // Opening news clears its count, and as nothing else was waiting the Message badge goes
        // out with it.
        messages.PressNews();
        Assert.False(popup.messageUINotificationController.Node.ActiveSelf);
        // Here the count and its announcement are separate steps: the badges are told of the
        // change by the Raise call that follows.
        UIInroomView.InroomChatMessageNotSeeCount = 1;
        UIInroomView.RaiseInroomChatMessageLstChange();
        Assert.True(popup.messageUINotificationController.Node.ActiveSelf);
        Assert.True(messages.inroomChatUINotificationController!.Node.ActiveSelf);
    }
}
