using System.Collections;
using Networking;
using Tavrin.MiniLocalization;

namespace Desktop.Catalogue;

// The players' hand-log list and the replay viewer on the stand-in server's seeded games of the test players:
// a classic game (spectator, chat, a win) and after it a hidden-pieces game (a draw).
public static partial class CatalogueStates
{
    static partial void AddReplay(CatalogueList states)
    {
        const string viewer = UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup;
        states.Add(UIPopupConstanceId.UIPlayerHandLogPopup, "games", ReplayStates.HandLogList);
        states.Add(UIPopupConstanceId.UIPlayerHandLogPopup, "unknown-result", ReplayStates.UnknownResult);
        states.Add(UIPopupConstanceId.UIPlayerHandLogPopup, "none", ReplayStates.NoHandLog);
        states.Add(viewer, "start", c => ReplayStates.Replay(c, ReplayStates.ClassicGame, item => 0.05f));
        states.Add(viewer, "move-6", c => ReplayStates.Replay(c, ReplayStates.ClassicGame, item => ReplayStates.AfterMove(item, 6)));
        states.Add(viewer, "chat", c => ReplayStates.Replay(c, ReplayStates.ClassicGame,
            item => ReplayStates.AfterRecord(item, item.Details.First(d => d is DetailHandLogRPCItem))));
        states.Add(viewer, "chat-panel", ReplayStates.ChatPanel);
        states.Add(viewer, "capture", c => ReplayStates.Replay(c, ReplayStates.ClassicGame, item => ReplayStates.AfterMove(item, 30)));
        // the gains rise for 2 s after the end; the picture waits for them
        states.Add(new CatalogueState(viewer, "end", c => ReplayStates.Replay(c, ReplayStates.ClassicGame,
            item => ReplayStates.AfterRecord(item, item.Details[^1])))
        { SettleFrames = 150 });
        states.Add(viewer, "hidden-pieces", c => ReplayStates.Replay(c, ReplayStates.HideGame, item => ReplayStates.AfterMove(item, 14)));
        states.Add(new CatalogueState(viewer, "draw", c => ReplayStates.Replay(c, ReplayStates.HideGame,
            item => ReplayStates.AfterRecord(item, item.Details[^1])))
        { SettleFrames = 150 });
        states.Add(viewer, "staff", c => ReplayStates.Replay(c, ReplayStates.ClassicGame, item => ReplayStates.AfterMove(item, 12), staff: true));
    }

    /// <summary>The arrangements of the replay states, apart from the other subsystems' helpers of this class.</summary>
    private static class ReplayStates
    {
        private const string Viewer = UIPopupConstanceId.UIAdminToolGetDetailHandLogPopup;

        // the player's list is newest first: the hidden-pieces game, then the classic game
        public const int HideGame = 0;
        public const int ClassicGame = 1;

        // the test player whose games are shown, looked up by name, so the device account stays signed in
        private static string? testerId;

        private static IEnumerator SignedIn(CatalogueContext c, bool staff)
        {
            yield return staff ? c.SignInStaff() : c.SignIn();
            // a sign-in that changes the account starts the loading screen again, which may leave another language chosen
            if (LocalizationManager.GetCurrentLanguage()?.systemLanguage != c.Language) LocalizationManager.ChooseLanguage(c.Language);
            if (testerId != null) yield break;
            List<string>? ids = null;
            NetworkingAPI.FindPlayer("Tester 1", 0, 5, r => ids = r.ScriptData.GetStringList("UserIds") ?? [], _ => ids = []);
            yield return c.WaitUntil(() => ids != null, 10, "the test player's id");
            testerId = ids!.FirstOrDefault() ?? throw CatalogueContext.Fail("the stand-in server holds no seeded test player");
        }

        public static IEnumerator HandLogList(CatalogueContext c)
        {
            yield return SignedIn(c, staff: false);
            var list = (UIPlayerHandLogPopup)c.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, testerId);
            yield return c.WaitUntil(() => list.uiPlayerHandLogItemLst.Count >= 2 && list.uiLoadingController?.ActiveSelf == false, 10,
                "the test player's games");
        }

        /// <summary>The list with a game whose result the server did not give (the stored games all have one).</summary>
        public static IEnumerator UnknownResult(CatalogueContext c)
        {
            yield return HandLogList(c);
            var list = c.Popup<UIPlayerHandLogPopup>(UIPopupConstanceId.UIPlayerHandLogPopup);
            list.uiPlayerHandLogItemLst[0].Status = -1;
            list.ShowData();
            yield return c.WaitFrames(2);
        }

        public static IEnumerator NoHandLog(CatalogueContext c)
        {
            yield return SignedIn(c, staff: false);
            var list = (UIPlayerHandLogPopup)c.ShowPopup(UIPopupConstanceId.UIPlayerHandLogPopup, c.User.UserId);
            yield return c.WaitUntil(() => list.nofillTransf!.ActiveSelf, 10, "the empty list");
        }

        /// <summary>The viewer on one of the test player's games, paused at the moment the function picks.</summary>
        public static IEnumerator Replay(CatalogueContext c, int game, Func<UIAdminToolGetDetailHandLogItem, float> at, bool staff = false)
        {
            yield return SignedIn(c, staff);
            List<string>? ids = null;
            NetworkingAPI.GetPlayerHandLog(testerId!,
                r => ids = UIAdminToolGetPlayerHandLogItem.ListOf(r.ScriptData).Select(i => i.HandId ?? string.Empty).ToList(), _ => ids = []);
            yield return c.WaitUntil(() => ids != null, 10, "the test player's games");
            if (ids!.Count <= game) throw CatalogueContext.Fail("the stand-in server holds no seeded games");
            if (staff) UIAdminToolPopup.GetDetailHandLog(ids[game]);
            else UIPlayerHandLogPopup.GetDetailHandLog(ids[game]);
            yield return c.WaitUntil(() => c.UI.PopupStack.Any(p => p.Node.Name == Viewer && ((UIAdminToolGetDetailHandLogPopup)p).item?.HandId == ids[game]),
                15, "the replay viewer");
            var viewer = c.Popup<UIAdminToolGetDetailHandLogPopup>(Viewer);
            if (viewer.isPlaying) viewer.PressPlay();
            viewer.timerSlider!.Value = at(viewer.item!);
            yield return c.WaitFrames(2);
        }

        public static IEnumerator ChatPanel(CatalogueContext c)
        {
            yield return Replay(c, ClassicGame, item => AfterMove(item, 26));
            c.Popup<UIAdminToolGetDetailHandLogPopup>(Viewer).PressInroomChat();
        }

        /// <summary>A moment just after the n-th move (counted from 1).</summary>
        public static float AfterMove(UIAdminToolGetDetailHandLogItem item, int n) =>
            AfterRecord(item, item.Details.OfType<DetailHandLogUpdateGameItem>().ElementAt(n - 1));

        public static float AfterRecord(UIAdminToolGetDetailHandLogItem item, DetailHandLogItem record) => (record.Ts - item.Ts) / 1000f + 0.3f;
    }
}
