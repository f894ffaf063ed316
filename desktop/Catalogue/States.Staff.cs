/*
 * Opens each staff popup as a signed-in staff account and waits until it can be pictured. The
 * iterators are layered: SignedInStaff readies the session, StaffPopup opens a popup and checks
 * that it stayed open, PlayerPopup puts the tester's id before the other arguments, and StaffList
 * and PlayerList add a wait for the reply. Three static fields carry the staff session and two
 * looked-up account ids from state to state, so the slow steps are not repeated. Sign-in has to
 * come before any popup, because the permissions decide whether it stays open.
 */
using System.Collections;
using Common;
using Networking;
using Tavrin.MiniPopup;

namespace Desktop.Catalogue;

// The staff tools, signed in as the seeded staff account, against the stand-in server's own records.
public static partial class CatalogueStates
{
    /// <summary>
    /// Implements a partial method: if no body is compiled in, C# drops the calls to it and the
    /// catalogue still builds, without these states.
    /// </summary>
    static partial void AddStaffTools(CatalogueList states)
    {
        states.Add(UIPopupConstanceId.UIAdminToolPopup, "menu", c => StaffPopup(c, UIPopupConstanceId.UIAdminToolPopup));
        states.Add(UIPopupConstanceId.UIAdminToolUserPopup, "player", PlayerMenu);
        states.Add(UIViewConstanceId.UIMainScreenView, "staff", StaffMainScreen);
        foreach (var list in new[]
                 {
                     UIPopupConstanceId.UIAdminToolGetBanPopup, UIPopupConstanceId.UIAdminToolGetCCUPopup,
                     UIPopupConstanceId.UIAdminToolGetDailyActiveUserPopup, UIPopupConstanceId.UIAdminToolGetFeedbackPopup,
                     UIPopupConstanceId.UIAdminToolGetGiftCodePopup, UIPopupConstanceId.UIAdminToolGetIAPPopup,
                     UIPopupConstanceId.UIAdminToolGetLeaderboardPopup, UIPopupConstanceId.UIAdminToolGetReportUserPopup,
                     UIPopupConstanceId.UIAdminToolGetServerBotPopup, UIPopupConstanceId.UIAdminToolGetServerLogFilePopup,
                 })
        {
            // A foreach variable is new on each pass, so each lambda keeps its own popup name
            // although it runs long after the loop has ended.
            states.Add(list, "list", c => StaffList(c, list));
        }

        states.Add(UIPopupConstanceId.UIAdminToolGetServerLogPopup, "lines", c => StaffList(c, UIPopupConstanceId.UIAdminToolGetServerLogPopup, "local_server.log"));
        // the run's device account: it signed in from this device and this address, as the staff account did
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup, "list", c => DeviceAccountList(c, UIPopupConstanceId.UIAdminToolGetPlayerDeviceInfoPopup));
        // The command follows the account id, so the popup receives two arguments: the id, then
        // GetPlayerIPSame.
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, "address",
            c => DeviceAccountList(c, UIPopupConstanceId.UIAdminToolGetPlayerSamePopup, AdminToolCmd.GetPlayerIPSame));
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup, "all", c => PlayerList(c, UIPopupConstanceId.UIAdminToolGetPlayerCurrencyLogPopup));
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup, "games", c => PlayerList(c, UIPopupConstanceId.UIAdminToolGetPlayerHandLogPopup));
        // One popup gives two states; only the command handed to it differs.
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, "game",
            c => PlayerStats(c, AdminToolCmd.GetGamePlayerStats));
        states.Add(UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, "account",
            c => PlayerStats(c, AdminToolCmd.GetSparkPlayerStats));
        foreach (var form in new[]
                 {
                     UIPopupConstanceId.UIAdminToolAddPlayerLogPopup, UIPopupConstanceId.UIAdminToolBanPlayerPopup,
                     UIPopupConstanceId.UIAdminToolSendMailPopup, UIPopupConstanceId.UIAdminToolSendMessageTopFloatPopup,
                 })
        {
            states.Add(form, "player", c => PlayerPopup(c, form));
        }

        // This form also takes the player's present name, so its arguments are the tester's id and
        // "Tester 1".
        states.Add(UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, "player",
            c => PlayerPopup(c, UIPopupConstanceId.UIAdminToolChangePlayerDisplayNamePopup, "Tester 1"));
        states.Add(UIPopupConstanceId.UIAdminToolCreateGiftCodePopup, "new", c => StaffPopup(c, UIPopupConstanceId.UIAdminToolCreateGiftCodePopup));
        states.Add(UIPopupConstanceId.UIAdminToolSendNewsPopup, "new", c => StaffPopup(c, UIPopupConstanceId.UIAdminToolSendNewsPopup));
        states.Add(UIPopupConstanceId.UIAdminToolSendNewsPopup, "edit",
            c => StaffPopup(c, UIPopupConstanceId.UIAdminToolSendNewsPopup, 1_700_000_000_000L, "news_0_title", false));
        states.Add(UIPopupConstanceId.UIAdminToolEditWorldChatPopup, "edit",
            c => StaffPopup(c, UIPopupConstanceId.UIAdminToolEditWorldChatPopup, 1_700_000_000_000L, "Hello everyone", false));
        states.Add(UIPopupConstanceId.UIAdminToolEditServerBotPopup, "edit", EditBot);
        states.Add(UIPopupConstanceId.UIAdminToolAutoChatPopup, "stopped", c => StaffPopup(c, UIPopupConstanceId.UIAdminToolAutoChatPopup));
    }

    // the session of the staff sign-in the states last made
    private static string? staffSession;

    private static IEnumerator SignedInStaff(CatalogueContext c)
    {
        yield return c.SignInStaff();
        // True on the first staff state and again whenever another sign-in has changed the
        // session. With an unchanged session the two seconds are saved and open popups are left
        // alone.
        if (staffSession != NetworkingAPI.SessionId)
        {
            staffSession = NetworkingAPI.SessionId;
            // the sign-in opened the main screen, whose free-coin offer comes 1.5 s later: not over the staff popups
            yield return c.WaitSeconds(2);
            // Must follow the wait: hiding at once would miss the offer, which opens 1.5 s after
            // the sign-in.
            UIManager.HideAllPopup();
        }

        // the tables the loading screen builds at its end: levels and avatars of the listed players
        c.Config.OnLoadingDone();
        // A popup opened before the permissions arrive could find its command not granted and
        // close itself, which StaffPopup reports as a failure.
        yield return c.WaitUntil(() => UIAdminToolPopupBase.AdminPermissionsLst.Count > 0, 10, "the staff permissions");
    }

    /// <summary>The main screen of a staff account, with the staff menu's opener in its tool row.</summary>
    private static IEnumerator StaffMainScreen(CatalogueContext c)
    {
        yield return SignedInStaff(c);
        // no delayed offer or event opening over the picture: the main screen decides those when it shows
        UIEventPopup.isFirstShowOnThisSession = true;
        // Both offers are moved 3,600,000 ms, one hour, past the current time. This has to be done
        // before ShowView, as the screen decides on them when it shows.
        c.User.TsNextFreeCoin2 = c.User.TsNextFreeCoin3 = (long)c.Data.CurrentMillisecond + 3_600_000;
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(1);
        // The pattern fails for a missing button (null) as well as for one that is hidden by
        // itself or by a parent.
        if (c.View<UIMainScreenView>(UIViewConstanceId.UIMainScreenView).Node.FindDeep("AdminToolButton") is not { ActiveInHierarchy: true })
            throw CatalogueContext.Fail("the staff menu's opener is not shown to the staff account");
    }

    private static IEnumerator StaffPopup(CatalogueContext c, string name, params object?[] args)
    {
        yield return SignedInStaff(c);
        // The array is passed on as the params array itself, so the popup gets each argument
        // singly and not one nested array.
        var popup = c.ShowPopup(name, args);
        yield return c.WaitFrames(2);
        // The two frames before this give a popup without permission time to close; checked at
        // once, it would still be active.
        if (!popup.Node.ActiveSelf) throw CatalogueContext.Fail(name + " closed itself: its command is not granted");
    }

    /// <summary>
    /// Null until FindTester succeeds, then kept for the rest of the run; a failed search leaves it
    /// null and the next state searches again.
    /// </summary>
    private static string? testerId;

    /// <summary>The seeded player "Tester 1", found by name once.</summary>
    private static IEnumerator FindTester(CatalogueContext c)
    {
        if (testerId != null) yield break;
        OperationResponse? reply = null;
        // Both callbacks store the reply, so an error answer also ends the wait. It then fails
        // below for want of an id, with a clearer message than a timeout.
        NetworkingAPI.FindPlayer("Tester 1", 0, 5, r => reply = r, r => reply = r);
        yield return c.WaitUntil(() => reply != null, 10, "the search for Tester 1");
        testerId = reply!.ScriptData.GetStringList("UserIds")?.FirstOrDefault() ?? throw CatalogueContext.Fail("no Tester 1 on the server");
    }

    private static IEnumerator PlayerPopup(CatalogueContext c, string name, params object?[] more)
    {
        // The search needs a signed-in session, so this comes before FindTester, although
        // StaffPopup signs in once more. If the session is still the same, that second pass skips
        // the two-second wait.
        yield return SignedInStaff(c);
        yield return FindTester(c);
        // The id goes first: with "Tester 1" as the only extra, the popup gets [testerId, "Tester
        // 1"]; with none, just [testerId].
        yield return StaffPopup(c, name, [testerId, .. more]);
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>
    /// The per-player menu as the profile's staff button opens it: the profile asked for the player's record,
    /// which brings his last-seen time and room into the shared summary.
    /// </summary>
    private static IEnumerator PlayerMenu(CatalogueContext c)
    {
        yield return PlayerPopup(c, UIPopupConstanceId.UIAdminToolUserPopup);
        var answered = false;
        // Asked for after PlayerPopup, which has filled testerId by then. Either callback counts
        // as an answer, so an error reply lets the state go on.
        NetworkingAPI.GetUserBase(testerId!, false, _ => answered = true, _ => answered = true);
        yield return c.WaitUntil(() => answered, 10, "the profile record of Tester 1");
        yield return c.WaitFrames(2);
    }

    private static IEnumerator StaffList(CatalogueContext c, string name, params object?[] args)
    {
        yield return StaffPopup(c, name, args);
        yield return WaitForList(c, name);
    }

    private static IEnumerator PlayerList(CatalogueContext c, string name, params object?[] more)
    {
        yield return PlayerPopup(c, name, more);
        yield return WaitForList(c, name);
    }

    /// <summary>Until the list's reply has come (staff calls go over HTTPS, which the catalogue does not wait for).</summary>
    private static IEnumerator WaitForList(CatalogueContext c, string name)
    {
        // Last picks the newest popup of that name in the stack and throws if there is none. The
        // popup must implement IStaffListPopup, or the cast throws.
        var popup = (IStaffListPopup)c.UI.PopupStack.Last(p => p.Node.Name == name);
        // HasReply tells an answered but empty list from one still loading, which counting rows
        // could not do.
        yield return c.WaitUntil(() => popup.HasReply, 15, "the reply of " + name);
        yield return c.WaitSeconds(0.5);
    }

    /// <summary>
    /// Read once from the signed-in user and kept, so that only the first of the device states has
    /// to change accounts.
    /// </summary>
    private static string? deviceAccountId;

    private static IEnumerator DeviceAccountList(CatalogueContext c, string name, params object?[] more)
    {
        if (deviceAccountId == null)
        {
            // This leaves the device account signed in. StaffList below signs the staff account in
            // again, so the id must be stored before that.
            yield return c.SignIn();
            deviceAccountId = c.User.UserId;
        }

        yield return StaffList(c, name, [deviceAccountId, .. more]);
    }

    private static IEnumerator PlayerStats(CatalogueContext c, AdminToolCmd cmd)
    {
        yield return PlayerPopup(c, UIPopupConstanceId.UIAdminToolGetPlayerStatsPopup, cmd);
        // A fixed wait instead of WaitForList; with the half second in PlayerPopup the figures get
        // about two seconds to arrive.
        yield return c.WaitSeconds(1.5);
    }

    private static IEnumerator EditBot(CatalogueContext c)
    {
        // The list comes first because the edit form needs a real bot's id, IQ and type, which are
        // read from the first listed entry.
        yield return StaffList(c, UIPopupConstanceId.UIAdminToolGetServerBotPopup);
        var bots = c.Popup<UIAdminToolGetServerBotPopup>(UIPopupConstanceId.UIAdminToolGetServerBotPopup);
        var bot = bots.itemLst.FirstOrDefault() ?? throw CatalogueContext.Fail("no server bot listed");
        // Opened directly and not through StaffPopup, which would sign in again; the list stays
        // open beneath the form.
        c.ShowPopup(UIPopupConstanceId.UIAdminToolEditServerBotPopup, bot.UserId, bot.IQ, bot.Type);
        yield return c.WaitFrames(2);
    }
}
