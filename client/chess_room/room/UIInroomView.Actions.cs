using Common;
using Networking;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;

public partial class UIInroomView
{
    /// <summary>No resign or draw offer in the first 90 s of a slow game, the first 60 s of a fast one.</summary>
    public const long SlowGameGraceMs = 89_999;
    public const long FastGameGraceMs = 59_999;

    public void PressWantLost() => AskOnOwnTurn(LocalizationConstanceId.soon_to_lost_failed_title, LocalizationConstanceId.confirm_want_lost_title,
        () =>
        {
            if (wantLost) return;
            wantLost = true;
            NetworkingAPI.WantLost(r =>
            {
                if ((r.ScriptData.GetInt("e") ?? 0) == 0) xDebug.LogError("Dau hang thanh cong");
            }, r => wantLost &= !TimedOut(r));
        });

    public void PressWantDraw() => AskOnOwnTurn(LocalizationConstanceId.soon_to_draw_failed_title, LocalizationConstanceId.confirm_want_draw_title,
        () =>
        {
            if (wantDraw) return;
            wantDraw = true;
            NetworkingAPI.WantDraw(false, r =>
            {
                if ((r.ScriptData.GetInt("e") ?? 0) == 0) xDebug.LogError("Xin hoa thanh cong");
            }, r => wantDraw &= !TimedOut(r));
        });

    /// <summary>
    /// A request that got no reply at all may be tried again; one the server refused waits for the next move.
    /// </summary>
    private static bool TimedOut(OperationResponse response) => response.ReturnCode == ErrorCode.OperationTimeout;

    /// <summary>Resign and draw: only a seated player, only on his own turn, never in the game's first moments; then a yes/no box.</summary>
    private void AskOnOwnTurn(string tooEarlyKey, string questionKey, Action confirmed)
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room?.IsStartGame != true || NetworkingAPI.IsLooker) return;
        if (NetworkingAPI.LocalPlayer is { } local && local.PlayerId != currentTeam)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.you_must_waiting_for_your_turn_failed_title));
            return;
        }
        if (Root?.DataCenter is not { } center) return;
        long elapsed = center.CurrentMillisecond - tsStart;
        long? grace = chineseChessSpeedMode switch
        {
            (int)ChineseChessSpeedMode.Slow => SlowGameGraceMs,
            (int)ChineseChessSpeedMode.Fast => FastGameGraceMs,
            _ => null,
        };
        if (grace is { } limit && elapsed <= limit)
        {
            UIManager.MessageBanner(LocalizationManager.GetText(tooEarlyKey));
            return;
        }
        UIManager.YesNoMessageBox(LocalizationManager.GetText(LocalizationConstanceId.message_box_notification_popup_title),
            LocalizationManager.GetText(questionKey), confirmed);
        uiInroomOptionController?.Hide();
    }

    /// <summary>Ready, or cancel it; the server's ready event then redraws the buttons and the seats.</summary>
    public void PressReady()
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.LocalPlayer is not { } local) return;
        NetworkingAPI.Ready(!local.IsReady);
    }

    /// <summary>A spectator takes the free seat; a room with a password the user does not hold asks for it.</summary>
    public void PressJoinRoom()
    {
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room) return;
        int roomId = room.RoomId;
        NetworkingAPI.JoinRoom(roomId, false, ROOM_PASS, response =>
        {
            if ((response.ScriptData.GetInt("e") ?? 0) == (int)RoomErrorCode.PasswordWrong)
            {
                UIManager.ShowPopup(UIPopupConstanceId.UIEnterPasswordRoomPopup, [roomId, false]);
                return;
            }
            UILoadingView.CheckRoomResponse(response);
        });
    }

    public void PressOption()
    {
        if (uiInroomOptionController == null) return;
        if (uiInroomOptionController.Node.ActiveSelf) uiInroomOptionController.Hide();
        else uiInroomOptionController.Show();
    }
}
