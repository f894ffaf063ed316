/*
 * Brings the running app, one iterator per state, to each social, friend and mail look that
 * AddSocialStates lists. An iterator first signs in, through SocialSignedIn for an account with
 * content or NewPlayer for an empty one, then opens the popup, presses its controllers as a player
 * would and waits for the data. Larger states build on smaller ones: SocialEmoji continues from
 * SocialMessages, and MailSelected and MailDetail from MailList. Chat text, mail selection and the
 * button's place outlive a state, so the steps reset them. Content that doesn't fit the state ends
 * in CatalogueContext.Fail.
 */
using System.Collections;
using Common;
using Platform;
using Tavrin.MiniPopup.Core;

namespace Desktop.Catalogue;

// Catalogue states of the social popup, friends, world chat, news, the emoji picker, the floating social button
// and the mail box, against the stand-in server's seeded content (tester1's friends, requests and mails).
public static partial class CatalogueStates
{
    static void AddSocialStates(CatalogueList states)
    {
        states.Add(UIPopupConstanceId.UISocialPopup, "world-chat", c => SocialMessages(c, UISocialMessageController.WorldChatTab));
        states.Add(UIPopupConstanceId.UISocialPopup, "emoji-picker", SocialEmoji);
        states.Add(UIPopupConstanceId.UISocialPopup, "news", c => SocialMessages(c, UISocialMessageController.NewsTab));
        states.Add(UIPopupConstanceId.UISocialPopup, "friends", c => SocialFriends(c, UISocialFriendController.FriendTab));
        states.Add(UIPopupConstanceId.UISocialPopup, "find-friend", c => SocialFriends(c, UISocialFriendController.FindFriendTab));
        states.Add(UIPopupConstanceId.UISocialPopup, "requests", c => SocialFriends(c, UISocialFriendController.RequestFriendTab));
        // The skin argument ties a state to one edition. NoFriends is listed under both popups
        // because ShowFriendPart decides by edition which one it opens, and the popup named here
        // has to be that one.
        states.Add(UIPopupConstanceId.UIFriendPopup, "friends", SecondEditionFriends, ChineseChessSkinType.DIZuvo);
        states.Add(UIPopupConstanceId.UIFriendPopup, "no-friends", NoFriends, ChineseChessSkinType.DIZuvo);
        states.Add(UIPopupConstanceId.UISocialPopup, "no-friends", NoFriends, ChineseChessSkinType.RIZoza);
        states.Add(UIPopupConstanceId.UIMailBoxPopup, "list", MailList);
        states.Add(UIPopupConstanceId.UIMailBoxPopup, "empty", MailEmpty);
        states.Add(UIPopupConstanceId.UIMailBoxPopup, "all-selected", MailSelected);
        states.Add(UIPopupConstanceId.UIMailBoxPopup, "detail-chest", c => MailDetail(c, "mail_event_reward_title"));
        states.Add(UIPopupConstanceId.UIMailBoxPopup, "detail-notice", c => MailDetail(c, "mail_promotion_title"));
        // The button is no popup, so its state is built by hand under the controller's name, which
        // also lets it set its own number of settling frames.
        states.Add(new CatalogueState(nameof(UISocialButtonController), "on-the-lobby", SocialButton) { SettleFrames = 10 });
    }

    private static IEnumerator SocialSignedIn(CatalogueContext c)
    {
        yield return c.SignInAs("tester1");
        // changing accounts runs the loading screen, which takes the stored language again
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(c.Language);
        // The loading step runs only while its result is missing, so later states in the same run
        // don't repeat it.
        if (c.Config.WagerConfig == null) c.Config.OnLoadingDone();
        // the lobby behind: the main screen offers its daily gift over whatever shows a moment later
        c.ShowView(UIViewConstanceId.UILobbyView, 0);
        yield return c.WaitSeconds(0.3);
    }

    /// <summary>The message part of whichever social popup this edition shows.</summary>
    private static UISocialMessageController MessagePart(UIPopupBase popup) =>
        (popup as UISocialPopup)?.uiSocialMessageController ?? (popup as RQ_UISocialPopup)?.uiSocialMessageController
        ?? throw CatalogueContext.Fail("no message part in " + popup.Node.Name);

    /// <summary>
    /// Any tab other than WorldChatTab is treated as the news tab when the list to wait for is
    /// chosen.
    /// </summary>
    private static IEnumerator SocialMessages(CatalogueContext c, int tab)
    {
        yield return SocialSignedIn(c);
        // The cast gives null for the other edition's popup, which skips this press; MessagePart
        // then finds the controller in either type.
        var popup = c.ShowPopup(UIPopupConstanceId.UISocialPopup);
        (popup as UISocialPopup)?.PressMessage();
        var messages = MessagePart(popup);
        messages.PressTab(tab);
        // a line typed for an earlier picture stays in the field otherwise
        messages.uiSocialMessageWorldChatController!.chatField!.SetTextWithoutNotify(string.Empty);
        var list = tab == UISocialMessageController.WorldChatTab ? messages.uiSocialMessageWorldChatController!.list! : messages.uiSocialMessageNewsController!.list!;
        // One active cell is not enough: the wait goes on until at least two show, and the fixed
        // second after it lets the picture come to rest.
        yield return c.WaitUntil(() => list.ActiveCells.Count > 1, 10, "the messages");
        yield return c.WaitSeconds(1);
    }

    /// <summary>
    /// Needs the popup and chat tab that SocialMessages leaves open. The text typed here stays in
    /// the field, which is why SocialMessages empties it at its start.
    /// </summary>
    private static IEnumerator SocialEmoji(CatalogueContext c)
    {
        yield return SocialMessages(c, UISocialMessageController.WorldChatTab);
        var chat = MessagePart(c.Popup<UIPopupBase>(UIPopupConstanceId.UISocialPopup)).uiSocialMessageWorldChatController!;
        chat.chatField!.Text = "Good luck everyone ";
        chat.PressEmoji();
        yield return c.WaitFrames(3);
        // Index 1 is the second emoji, so the picker must have filled at least two items in the
        // three frames since it was opened.
        chat.uiSocialEmojiController!.uiSocialEmojiItemControllerLst[1].PressMain();
    }

    /// <summary>The friend part of this edition: the first edition's Friend tab, the second's friend popup.</summary>
    private static UISocialFriendController ShowFriendPart(CatalogueContext c)
    {
        // Both casts are direct, so a popup of the wrong edition throws here instead of passing
        // null on. The second edition's popup holds the friend part itself, while the first must
        // be switched to it with PressFriend.
        if (c.IsSecondEdition) return ((RQ_UIFriendPopup)c.ShowPopup(UIPopupConstanceId.UIFriendPopup)).uiSocialFriendController!;
        var popup = (UISocialPopup)c.ShowPopup(UIPopupConstanceId.UISocialPopup);
        popup.PressFriend();
        return popup.uiSocialFriendController!;
    }

    private static IEnumerator SocialFriends(CatalogueContext c, int tab)
    {
        yield return SocialSignedIn(c);
        var friends = ShowFriendPart(c);
        friends.PressTab(tab);
        if (tab == UISocialFriendController.FindFriendTab)
        {
            var find = friends.uiSocialFriendFindFriendController!;
            // Zeroed before the press, so that the search does not depend on what an earlier one
            // left in the timer.
            find.delaySendTimer = 0;
            find.keywordField!.Text = "Bot";
            find.PressSearch();
            yield return c.WaitUntil(() => find.tempFriendItemLst.Count > 0, 10, "the search result");
        }
        else
        {
            // Entries of any status end this wait, so it serves the requests tab as well as the
            // friends tab. Data already loaded ends it at once.
            yield return c.WaitUntil(() => c.Data.FriendDic.Count > 0, 10, "the friend list");
        }

        yield return c.WaitSeconds(1);
    }

    /// <summary>The run's own device account: a new player with no friends and no mail yet.</summary>
    private static IEnumerator NewPlayer(CatalogueContext c)
    {
        // The same steps as SocialSignedIn, but for the account without content; the language is
        // again chosen after the sign-in, not before.
        yield return c.SignIn();
        Tavrin.MiniLocalization.LocalizationManager.ChooseLanguage(c.Language);
        if (c.Config.WagerConfig == null) c.Config.OnLoadingDone();
        c.ShowView(UIViewConstanceId.UILobbyView, 0);
        yield return c.WaitSeconds(0.3);
    }

    private static IEnumerator NoFriends(CatalogueContext c)
    {
        yield return NewPlayer(c);
        var friends = ShowFriendPart(c);
        friends.PressTab(UISocialFriendController.FriendTab);
        // An empty list looks the same before and after the reply, so there is no condition to
        // wait for and a fixed second is given instead.
        yield return c.WaitSeconds(1);
        // Only entries with status Friend count against the state; an entry with another status,
        // such as a request, does not fail it.
        if (c.Data.FriendDic.Values.Any(f => f.FriendStatus == FriendStatus.Friend)) throw CatalogueContext.Fail("the new player has friends");
    }

    private static IEnumerator MailEmpty(CatalogueContext c)
    {
        yield return NewPlayer(c);
        var mail = (UIMailBoxPopup)c.ShowPopup(UIPopupConstanceId.UIMailBoxPopup);
        yield return c.WaitSeconds(1);
        // Checked after the fixed second, since a count of 0 taken right after opening would prove
        // nothing.
        if (mail.uiMailBoxListMailController!.tempMailItemLst.Count > 0) throw CatalogueContext.Fail("the new player has mail");
    }

    private static IEnumerator SecondEditionFriends(CatalogueContext c) => SocialFriends(c, UISocialFriendController.FriendTab);

    private static IEnumerator MailList(CatalogueContext c)
    {
        yield return SocialSignedIn(c);
        var mail = (UIMailBoxPopup)c.ShowPopup(UIPopupConstanceId.UIMailBoxPopup);
        // The selection is kept on the shared mail data, not in the popup, so ticks made by the
        // all-selected state would otherwise show in later mail pictures.
        foreach (var header in c.Data.MailItemLst) header.IsSelect = false;
        yield return c.WaitUntil(() => mail.uiMailBoxListMailController!.tempMailItemLst.Count > 0, 10, "the mails");
        yield return c.WaitSeconds(0.5);
    }

    private static IEnumerator MailSelected(CatalogueContext c)
    {
        yield return MailList(c);
        // MailList has just cleared the selection, so this press starts from no mail selected.
        c.Popup<UIMailBoxPopup>(UIPopupConstanceId.UIMailBoxPopup).uiMailBoxListMailController!.PressSelectAll();
        yield return c.WaitFrames(2);
    }

    private static IEnumerator MailDetail(CatalogueContext c, string titleKey)
    {
        yield return MailList(c);
        var mail = c.Popup<UIMailBoxPopup>(UIPopupConstanceId.UIMailBoxPopup);
        // Compares the mail's Title with the key, not with translated text, so the match does not
        // depend on the language. Only active cells are searched: a mail without a row in the list
        // ends in Fail.
        var row = mail.uiMailBoxListMailController!.list!.ActiveCells.OfType<UIMailBoxItemController>().FirstOrDefault(r => r.Item?.Title == titleKey)
            ?? throw CatalogueContext.Fail("no mail titled " + titleKey);
        mail.PressMailBoxItemController(row);
        // The detail part has its mail only once MailBaseItem is set; a picture taken sooner could
        // show it unfilled.
        yield return c.WaitUntil(() => mail.uiMailBoxDetailController!.MailBaseItem != null, 10, "the mail's detail");
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>The floating button over the lobby, moved from its first place.</summary>
    private static IEnumerator SocialButton(CatalogueContext c)
    {
        yield return SocialSignedIn(c);
        var screen = c.View<UIViewBase>(UIViewConstanceId.UILobbyView);
        yield return c.WaitSeconds(0.5);
        // Inactive nodes are left out, so a button that exists but is hidden fails the state too.
        var button = screen.Node.GetBehaviourInChildren<UISocialButtonController>(includeInactive: false)
            ?? throw CatalogueContext.Fail("the lobby has no floating social button");
        button.SetSafePosition(360, -420, 0);
        // the place is shared and stored: the lobby's later pictures show the button where a new player finds it
        UISocialButtonController.oldPos = new System.Numerics.Vector3(UISocialButtonController.DefaultX, UISocialButtonController.DefaultY, 0);
        // The static field holds the place in memory and these two keys hold it in storage, so
        // both are reset. Nothing here moves the button itself back, and this picture keeps it at
        // 360, -420.
        Preferences.DeleteKey(UISocialButtonController.KeyX);
        Preferences.DeleteKey(UISocialButtonController.KeyY);
        yield return c.WaitFrames(2);
    }
}
