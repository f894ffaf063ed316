using Common;
using Networking;
using Tavrin.MiniPopup;

/// <summary>The staff replay openers of the staff main menu, used by the menu, the viewer's buttons and the staff hand-log list.</summary>
public partial class UIAdminToolPopup
{
    /// <summary>The banner of a hand the server does not return, followed by the hand id asked for.</summary>
    public const string HandNotFoundBanner = "Trận đấu không tồn tại ";

    /// <summary>
    /// Opens the replay of a hand: from the replay cache, else by the staff command. Refused while in a room.
    /// <paramref name="onDone"/> runs once the look-up has ended (callers hide their loading indicator in it).
    /// </summary>
    public static void GetDetailHandLog(string handId, Action? onDone = null)
    {
        if (NetworkingAPI.InRoom)
        {
            onDone?.Invoke();
            return;
        }
        if (ReplayOpener.Cached(handId) is { } cached)
        {
            ReplayOpener.Show(cached);
            onDone?.Invoke();
            return;
        }
        Ask(AdminToolCmd.GetDetailHandLog, handId, byOwnId: false, onDone);
    }

    /// <summary>Opens the replay of the game played after a hand in the same room; always asks the server.</summary>
    public static void GetNextHandLog(string handId, Action? onDone = null)
    {
        if (NetworkingAPI.InRoom)
        {
            onDone?.Invoke();
            return;
        }
        Ask(AdminToolCmd.GetNextDetailHandLog, handId, byOwnId: true, onDone);
    }

    private static void Ask(AdminToolCmd cmd, string handId, bool byOwnId, Action? onDone) =>
        NetworkingAPI.AdminToolHttps(cmd, new DataObject().AddString("HandId", handId), reply =>
        {
            onDone?.Invoke();
            if (ReplayOpener.RecordOf(reply) is not { } item)
            {
                UIManager.MessageBanner(HandNotFoundBanner + handId);
                return;
            }
            ReplayOpener.Show(item);
            // the next game is kept under its own id, which its own previous button will not ask for again
            ReplayOpener.Store(byOwnId ? item.HandId : handId, item);
        }, _ =>
        {
            onDone?.Invoke();
            UIManager.MessageBanner(HandNotFoundBanner + handId);
        });

    // the staff menu's hand-id entry
    partial void OpenReplay(string handId, Action done) => GetDetailHandLog(handId, done);
}
