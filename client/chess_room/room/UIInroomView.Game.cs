/*
 * Applies the room's game messages to the screen: OnStartRoom sets up a game, OnUpdateRoom applies
 * a move, and OnEndRoom shows the result and schedules the return to waiting. Starts and moves are
 * checked before the turn, deadlines or board change, so a refused message leaves the running game
 * as it was. The handlers set currentTeam, the deadlines and the side-indexed clock arrays, which
 * RefreshClocks reads on its own schedule. ieOnStartGameChangeHandle holds the one pending reset,
 * which a new game or a newer result cancels.
 */
using System.Numerics;
using Common;
using Networking;
using Platform;
using Rules;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniSound;

public partial class UIInroomView
{
    /// <summary>How long the result stays before the room returns to waiting.</summary>
    public const double EndOfGameSeconds = 7;

    public const float CurrencyFlightSeconds = 0.5f;

    // ---- game start ----

    /// <summary>
    /// A game starts (or, after a reconnection, resumes): the pieces of "b" or the start layout, the captured pieces,
    /// the side to move, the deadlines and the last move. A start whose pieces or points are malformed is refused
    /// whole, with a log line, before anything changes.
    /// </summary>
    public void OnStartRoom(DataObject data)
    {
        // Everything is read into locals first; no field of the view changes until this succeeds.
        if (!TryReadStart(data, out var pieces, out var captured, out var lastPoints, out var why))
        {
            xDebug.LogError("Game start refused, " + why + ": " + data.ToLogJson());
            return;
        }
        // a result still on show must not reset the game that just began
        StopResetStep();
        SoundManager.PlaySound(SoundConstanceId.StartGame5ab9ae59988b8);

        long ts = data.GetLong("ts") ?? 0;
        // AskOnOwnTurn counts the opening period without resign or draw offers from this moment.
        tsStart = ts;
        // The moment at which the waiting side's clock stands still: RefreshClocks subtracts it
        // from that side's deadline. Without "rmL" the start time serves.
        tsCurrentMillisecondLost = data.GetDouble("rmL") ?? ts;
        // The deadlines are compared with the data centre's current time, so that is set from the
        // message's timestamp.
        Root?.DataCenter?.SetCurrentMillisecond(ts);

        readyBtn?.SetActive(false);
        unReadyBtn?.SetActive(false);

        // Any non-zero "c" becomes 1, so currentTeam can index the two-element arrays and 1 -
        // currentTeam is the other side.
        currentTeam = (data.GetInt("c") ?? 0) != 0 ? 1 : 0;
        ReadDeadlines(data);

        var local = NetworkingAPI.LocalPlayer;
        bool black = local?.PlayerId == 1;
        // Turns screen slots into sides, so that currentTeam can index the arrays directly. For a
        // local player with PlayerId 1, slot 0 serves side 1 and slot 1 serves side 0; everyone
        // else, spectators included, gets slot 0 for side 0.
        tempRemainTimerImgs = black ? [remainTimerImgs[1], remainTimerImgs[0]] : [remainTimerImgs[0], remainTimerImgs[1]];
        tempRemainTimerTxts = black ? [remainTimerTxts[1], remainTimerTxts[0]] : [remainTimerTxts[0], remainTimerTxts[1]];
        // Comes after the arrays are chosen, since it clears through them; the next RefreshClocks
        // fills them again.
        ClearClocks();

        if (local != null)
        {
            // Someone whose PlayerId is neither 0 nor 1 is not told to wait for a turn.
            int c = data.GetInt("c") ?? 0;
            if (c == local.PlayerId) UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.your_turn_title));
            else if (local.PlayerId is 0 or 1) UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.no_turn_title));
        }

        chineseChessRoomPopup?.NewGame(chineseChessMode, pieces, captured, currentTeam, lastPoints, black);

        // The ready mark depends on whether a game runs, so each seat must evaluate it again.
        foreach (var seat in uiInroomPlayerItemControllers) seat?.OnUpdateIsReady(null);
        OnStartGameChange();
    }

    /// <summary>Reads the start's pieces, captured pieces and last move, or says what is wrong with them.</summary>
    private bool TryReadStart(DataObject data, out List<Chess> pieces, out List<Chess> captured, out List<CustomVector2> lastPoints,
        out string why)
    {
        // On a false return the lists may be partly filled; the caller may then use only the
        // reason.
        captured = new List<Chess>();
        lastPoints = new List<CustomVector2>();
        why = string.Empty;
        pieces = new List<Chess>();
        var board = data.GetDataObjectList("b");
        // A missing "b" means the start layout of the current mode, but a "b" that is present and
        // yields no list is an error.
        if (data.ContainsKey("b") && board == null)
        {
            why = "\"b\" is not a list of pieces";
            return false;
        }
        if (board == null)
        {
            pieces = StartLayout.CreatePieces(chineseChessMode);
        }
        else
        {
            // The points already occupied: Add returns false for a second piece on the same point,
            // which refuses the whole start.
            var taken = new HashSet<CustomVector2>();
            foreach (var entry in board)
            {
                int id = entry.GetInt("i") ?? 0;
                if (Chess.TypeOfId(id) == null)
                {
                    why = "unknown piece " + id;
                    return false;
                }
                if (!TryReadPoint(entry.GetDataObject("p"), out var point) || !taken.Add(point))
                {
                    why = "piece " + id + " has no free point of the board";
                    return false;
                }
                // A missing "s" counts as true.
                var piece = new Chess(id, point, entry.GetBoolean("s") ?? true);
                if (entry.ContainsKey("ic")) piece.SetIdChess(entry.GetInt("ic") ?? id);
                pieces.Add(piece);
            }
        }

        var local = NetworkingAPI.LocalPlayer;
        foreach (var entry in data.GetDataObjectList("cd") ?? [])
        {
            int id = entry.GetInt("i") ?? 0;
            if (Chess.TypeOfId(id) == null)
            {
                why = "unknown captured piece " + id;
                return false;
            }
            // A captured piece stands on no point of the board, so all get (0, 0) and skip the
            // point and occupancy checks.
            var piece = new Chess(id, new CustomVector2(0, 0), entry.GetBoolean("s") ?? true);
            // Without a local player there is nobody to decide visibility for, and "ic" is left
            // unread.
            if (local != null && entry.ContainsKey("ic"))
            {
                // Outside Hide each captured piece with an "ic" is shown. In Hide player 0 is
                // shown the positive ids and player 1 the negative ones; for a spectator this step
                // reveals nothing.
                if (chineseChessMode != (int)ChineseChessMode.Hide) piece.SetIsShow(true);
                // in Hide a player sees the identities of the pieces he took
                else if ((local.PlayerId == 0 && id > 0) || (local.PlayerId == 1 && id < 0)) piece.SetIsShow(true);
                piece.SetIdChess(entry.GetInt("ic") ?? id);
            }
            captured.Add(piece);
        }

        if (!TryReadLastMove(data, out lastPoints))
        {
            why = "its last move is not two points of the board";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Fails on a missing point or one off the board. A missing coordinate reads as 0, so X = 3
    /// alone is tested as (3, 0).
    /// </summary>
    private static bool TryReadPoint(DataObject? p, out CustomVector2 point)
    {
        point = default;
        if (p == null) return false;
        point = new CustomVector2(p.GetInt("X") ?? 0, p.GetInt("Y") ?? 0);
        return point.IsBoardPoint();
    }

    /// <summary>"lp": none, or the two points of the last move.</summary>
    private static bool TryReadLastMove(DataObject data, out List<CustomVector2> points)
    {
        points = new List<CustomVector2>();
        foreach (var entry in data.GetDataObjectList("lp") ?? [])
        {
            if (!TryReadPoint(entry, out var point)) return false;
            points.Add(point);
        }
        // No points is valid, as before the first move; a single point or three are refused.
        return points.Count is 0 or 2;
    }

    /// <summary>"rm" (each side's deadline), "rm2" (the turn's). Fewer than two deadlines keep the ones in force.</summary>
    private void ReadDeadlines(DataObject data)
    {
        // The values are moments in milliseconds, not durations: with a deadline of 600,000 and a
        // current time of 540,000, the clock has 60,000 ms left and reads "01:00".
        var deadlines = data.GetDoubleList("rm");
        if (deadlines is { Count: >= 2 })
        {
            remainTimers = [deadlines[0], deadlines[1]];
        }
        else
        {
            xDebug.LogError("Room deadlines without both sides' (\"rm\"); the clocks keep theirs: " + data.ToLogJson());
        }
        remainTimer2 = data.GetDouble("rm2") ?? 0;
    }

    private void ClearClocks()
    {
        foreach (var bar in tempRemainTimerImgs)
        {
            if (bar != null) bar.FillAmount = 0;
        }
        foreach (var text in tempRemainTimerTxts)
        {
            if (text != null) text.Content = string.Empty;
        }
    }

    // ---- a move ----

    /// <summary>A move: the side to move, the deadlines and the last move change, and the board applies it. A malformed move changes nothing.</summary>
    public void OnUpdateRoom(DataObject data)
    {
        // Without a board popup the comparison is null == false, which is false, so only the last
        // move is checked and the turn and deadlines still advance.
        if (!TryReadLastMove(data, out var lastPoints) || chineseChessRoomPopup?.CanApply(data.GetDataObject("chess"), lastPoints, out _) == false)
        {
            xDebug.LogError("Move refused: " + data.ToLogJson());
            return;
        }
        currentTeam = (data.GetInt("c") ?? 0) != 0 ? 1 : 0;
        // Unlike at a start, a missing "rmL" keeps the earlier stopping moment.
        if (data.GetDouble("rmL") is { } lost) tsCurrentMillisecondLost = lost;
        ReadDeadlines(data);
        chineseChessRoomPopup?.Fight(data.GetDataObject("chess"), data.GetDataObject("cE"), currentTeam, lastPoints);
        ShowTurn();
        SoundManager.PlaySound(SoundConstanceId.EndTurn5a7d656998356);
        // Silences the warning of the turn that just ended and lets the next turn give its own.
        StopLowTimeWarning();
        // each side may resign or offer a draw again after every move
        wantLost = false;
        wantDraw = false;
    }

    // ---- game end ----

    /// <summary>
    /// A game ends: each player's gains rise over his seat and fly into his balances, the new totals go to the
    /// players and the profile caches, each seat gets its badge, and 7 s later the room is waiting again.
    /// </summary>
    public void OnEndRoom(DataObject data)
    {
        // Comes before the room check, so an open draw offer closes even when the user is no
        // longer in a room.
        if (uiWantDrawController != null && uiWantDrawController.Node.ActiveSelf) uiWantDrawController.Hide();
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room) return;

        foreach (var row in data.GetDataObjectList("Players") ?? [])
        {
            var userId = row.GetString("UserId");
            if (string.IsNullOrEmpty(userId)) continue;
            var properties = row.GetDataObject("CustomProperties");
            long? coin = properties?.GetLong("Coin");
            // A missing bonus becomes -1, which the gains row hides and Fly ignores; a bonus of 0
            // is shown as "+0" but does not fly.
            int coinBonus = row.GetInt("CoinBonus") ?? -1;
            int mmrBonus = row.GetInt("MmrBonus") ?? -1;
            int expBonus = row.GetInt("ExpBonus") ?? -1;
            // The totals stay null when missing, so PatchCaches can leave the cached values alone.
            int? mmr = row.GetInt("Mmr");
            int? exp = row.GetInt("Exp");

            var player = room.ClientLst.Find(p => p.UserId == userId);
            if (player != null)
            {
                // Ready marks and room coins are stored here because the seat loop below redraws
                // from them. A missing "IsReady" counts as not ready.
                player.IsReady = row.GetBoolean("IsReady") ?? false;
                if (properties != null) player.CustomProperties = properties;
            }

            // Seats and gains rows share their index; a player in no seat gives -1 and gets no
            // row, though his caches are still patched.
            int j = Array.FindIndex(uiInroomPlayerItemControllers, s => s?.Item != null && s.Item.UserId == userId);
            if (j >= 0 && uiEndGameDataControllers[j] is { } result && uiInroomPlayerItemControllers[j] is { } seat)
            {
                result.Show(coinBonus, mmrBonus, expBonus);
                Fly(result.Node, seat.CoinTransf, coinBonus, UserCurrencyType.Coin);
                Fly(result.Node, seat.ExpTransf, expBonus, UserCurrencyType.Exp);
                Fly(result.Node, seat.MmrTransf, mmrBonus, UserCurrencyType.MMR);
            }

            PatchCaches(userId, coin, exp, mmr);
        }

        int winnerId = data.GetInt("WinnerId") ?? 0;
        bool draw = data.GetBoolean("Draw") ?? false;
        for (int k = 0; k < uiInroomPlayerItemControllers.Length; k++)
        {
            var seat = uiInroomPlayerItemControllers[k];
            if (seat == null) continue;
            seat.OnUpdateIsReady(null);
            seat.OnUpdateCoin();
            if (seat.Item == null) continue;
            bool isWinner = seat.Item.PlayerId == winnerId;
            // Each badge is a single object, so a draw needs two: with winnerId 0, player 0 gets
            // uiLoseTransfController and the other uiLoseTransfController2. In a decided game the
            // winner gets the win badge and the loser uiLoseTransfController.
            Behaviour? badge = draw
                ? (isWinner ? uiLoseTransfController : uiLoseTransfController2)
                : (isWinner ? uiWinTransfController : uiLoseTransfController);
            if (badge == null) continue;
            (badge as UILoseTransfController)?.SetDraw(draw);
            badge.Node.SetActive(true);
            // The seat's pivot is its avatar's centre, so the offset for seat k counts from there.
            badge.Node.LocalPosition = seat.Node.LocalPosition + BadgeOffsetAt(k);
        }

        var local = NetworkingAPI.LocalPlayer;
        // With PlayerId -1 the local user took no part: no result sound and no advertisement.
        if (local != null && local.PlayerId != -1)
        {
            // A draw plays the losing sound.
            bool lost = draw || winnerId != local.PlayerId;
            SoundManager.PlaySound(lost ? SoundConstanceId.LoseGame5a0e89f1c58a0 : SoundConstanceId.WinGame5a3ddb4b00268);
            AdsManager.CheckAndShowInterstitialVideo();
        }
        ShowResult(local, winnerId, draw);
        ShowTurn();

        // The slot arrays hold the same controls as the side-indexed ones, so both sides are
        // cleared whichever way they were mapped.
        for (int i = 0; i < 2; i++)
        {
            if (remainTimerImgs[i] is { } bar) bar.FillAmount = 0;
            if (remainTimerTxts[i] is { } text) text.Content = string.Empty;
        }

        // Cancels an earlier countdown first, so that two results in a row leave only one reset
        // pending.
        StopResetStep();
        ieOnStartGameChangeHandle = Scheduler.Delay(EndOfGameSeconds, () =>
        {
            // The delay has run, so its handle is dropped before the reset; StopResetStep then has
            // nothing old to cancel.
            ieOnStartGameChangeHandle = null;
            OnStartGameChange();
            chineseChessRoomPopup?.Clear(chineseChessMode);
        });

        StopLowTimeWarning();
        endGameTransf?.SetActive(true);
    }

    /// <summary>The end-of-game panel's word: the local player's result, or a neutral one for spectators.</summary>
    private void ShowResult(RoomPlayer? local, int winnerId, bool draw)
    {
        if (endGameTxt?.Node.GetBehaviour<LocalizationComponent>() is not { } label) return;
        // Only the key is set, and the label's localization component supplies the word.
        // Spectators are sorted out first, and the draw is tested before the winner because
        // winnerId holds a number even in a draw.
        label.Key = local == null || local.PlayerId is not (0 or 1) ? LocalizationConstanceId.good_match_btn
            : draw ? LocalizationConstanceId.draw_txt
            : winnerId == local.PlayerId ? LocalizationConstanceId.win_txt
            : LocalizationConstanceId.lose_txt;
    }

    private static void Fly(Node from, Node? to, int gain, UserCurrencyType type)
    {
        // Nothing flies for a gain of 0, a loss or the -1 that marks a missing bonus.
        if (gain > 0) CurrencyEffectManager.SetCurrencyEffect(from, to, gain, CurrencyFlightSeconds, type);
    }

    /// <summary>The new totals of a player in the running edition's profile cache and in the summary cache.</summary>
    private void PatchCaches(string userId, long? coin, int? exp, int? mmr)
    {
        // Each edition keeps its own dictionary of profiles by user id; only the running edition's
        // is patched, and only if the player is already in it.
        var profiles = profile.IsSecondEdition ? RQ_UIPlayerInfoPopup.UserBaseDic : UIPlayerInfoPopup.UserBaseDic;
        if (profiles.TryGetValue(userId, out var user))
        {
            if (coin is { } c) user.UserCurrency.Coin = c;
            if (exp is { } e) user.UserCurrency.Exp = e;
            if (mmr is { } m) user.UserStatistics.MMR = m;
        }
        // The summary takes just coins and experience here; the rating goes to the profile alone.
        if (Root?.GameCache?.UserUnitCache is { } cache && cache.TryGetValue(userId, out var cell) && cell.Data is { } unit)
        {
            if (coin is { } c) unit.UserCurrency.Coin = c;
            if (exp is { } e) unit.UserCurrency.Exp = e;
        }
    }

    /// <summary>
    /// Does nothing when no reset is pending, so callers need not check.
    /// </summary>
    private void StopResetStep()
    {
        ieOnStartGameChangeHandle?.Cancel();
        ieOnStartGameChangeHandle = null;
    }

    private void StopLowTimeWarning()
    {
        // RefreshClocks sets this flag when it starts the sound; while it stands the warning is
        // not repeated, and with it clear there is no sound to stop.
        if (!isCoolDownNotification) return;
        isCoolDownNotification = false;
        SoundManager.StopSound(SoundConstanceId.CoolDown597a1c128b2d6);
    }
}
