/*
 * Runs one incoming invitation from display to answer. OnCustomShow copies the arguments into
 * fields and sets timeOut; OnFrame then refreshes the countdown and closes the popup once that
 * time has passed. PressHide starts the room's cooldown through DelayShow before closing, and
 * PressOk goes through PressHide before it asks to join. Rank badges are kept by rank id, so a
 * later invitation shown by the same popup can reuse them.
 */
using System.Globalization;
using System.Numerics;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// An invitation into another player's room: who invites, his rating and rank, the room's mode, speed and stake,
/// and a 10 s count-down. Accepting watches the room (the password comes with the invitation); declining or
/// accepting hides that room's invitations for 60 s.
/// </summary>
public partial class UIInvitePopup : UIPopupBase
{
    public const double TIME_OUT = 10;
    public const double StepSeconds = 0.2;

    public Text? displayNameTxt;
    public Text? mmrTxt;
    public Image?[] modeImgs = [];
    public Text? modeTxt;
    public Text? wagerTxt;
    public Text? timerCloseTxt;
    public UIRankItemAnimatorController? uiRankItemAnimatorController;
    public Dictionary<int, UIRankItemAnimatorController> uiRankItemAnimatorControllerDic = new();
    public Node? rankHolder;
    public int roomId;
    public string? roomPass;
    public int mmr;
    public double nextTimeUpdate;
    /// <summary>
    /// Engine time in seconds at which the invitation runs out, not a duration.
    /// </summary>
    public double timeOut;

    public override void OnCustomShow(object?[] instantiateData)
    {
        // The arguments are, in order, the inviter's name, room id, password, room properties and
        // rating. With fewer than five, no field changes, and OnFrame closes the popup if the old
        // timeOut has passed.
        if (instantiateData.Length < 5) return;
        timeOut = Time.TimeSinceStart + TIME_OUT;
        // Zero lets the next OnFrame run its step without waiting out an interval left from an
        // earlier invitation.
        nextTimeUpdate = 0;
        roomId = instantiateData[1] is int id ? id : 0;
        roomPass = instantiateData[2] as string;
        mmr = instantiateData[4] is int rating ? rating : 0;
        if (mmrTxt != null) mmrTxt.Content = mmr.ToString("N0", CultureInfo.InvariantCulture);
        ShowRank(mmr);

        var properties = instantiateData[3] as DataObject;
        var coin = properties?.GetInt("Coin") ?? 0;
        var mode = properties?.GetInt("Mode") ?? 0;
        var speed = properties?.GetInt("SpeedMode") ?? 0;
        if (displayNameTxt != null) displayNameTxt.Content = instantiateData[0] as string ?? string.Empty;
        if (modeTxt != null) modeTxt.Content = ModeText(mode, speed);
        if (modeImgs.Length > 1)
        {
            modeImgs[0]?.Node.SetActive(mode == 0);
            modeImgs[1]?.Node.SetActive(mode == 1);
        }

        if (wagerTxt != null) wagerTxt.Content = Utility.CurrencyToString(coin);
        ShowCountdown();
        SoundManager.PlaySound(SoundConstanceId.PopCapDouble);
    }

    /// <summary>The mode's name (nothing for an unknown mode), a blank, then the speed's.</summary>
    public static string ModeText(int mode, int speed)
    {
        // An unknown mode still leaves the blank: mode 2 with speed 1 gives a blank and then the
        // fast speed's text.
        var modeKey = mode switch { 0 => LocalizationConstanceId.mode_classic_title, 1 => LocalizationConstanceId.mode_hide_title, _ => null };
        var speedKey = speed switch { 0 => LocalizationConstanceId.speed_mode_slow_title, 1 => LocalizationConstanceId.speed_mode_fast_title, _ => null };
        return (modeKey == null ? string.Empty : LocalizationManager.GetText(modeKey)) + " " +
            (speedKey == null ? string.Empty : LocalizationManager.GetText(speedKey));
    }

    private void ShowRank(int rating)
    {
        var rank = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.GetRankItem(rating) : null;
        if (rank == null) return;
        uiRankItemAnimatorController?.Node.SetActive(false);
        // A badge is instantiated once per rank id and afterwards only switched on again; a
        // destroyed one is replaced.
        if (!uiRankItemAnimatorControllerDic.TryGetValue(rank.Id, out var badge) || badge.IsDestroyed)
        {
            var template = rank.GetUIRankItemAnimatorController();
            if (template == null) return;
            // The first badge goes to the origin of rankHolder; later ones take over the parent
            // and position of the badge they replace.
            var parent = uiRankItemAnimatorController?.Node.Parent ?? rankHolder;
            badge = Node.Instantiate(template, parent);
            badge.Node.LocalPosition = uiRankItemAnimatorController?.Node.LocalPosition ?? Vector3.Zero;
            uiRankItemAnimatorControllerDic[rank.Id] = badge;
        }

        badge.Node.SetActive(true);
        uiRankItemAnimatorController = badge;
    }

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (nextTimeUpdate > now) return;
        nextTimeUpdate = now + StepSeconds;
        if (timeOut - now < 0)
        {
            // ignored: it closes by itself, and the next invitation from the room may show at once
            UIManager.HidePopup(this);
            return;
        }

        ShowCountdown();
    }

    private void ShowCountdown()
    {
        // F0 rounds to whole seconds, so 9.6 s left reads "10s" and 0.4 s reads "0s"; Max keeps a
        // late frame from showing a negative number.
        if (timerCloseTxt != null) timerCloseTxt.Content = Math.Max(0, timeOut - Time.TimeSinceStart).ToString("F0", CultureInfo.InvariantCulture) + "s";
    }

    public void PressHide()
    {
        DelayShow(roomId, Time.TimeSinceStart);
        UIManager.HidePopup(this);
    }

    public void PressOk()
    {
        // The popup closes and the cooldown starts before the server answers, so both hold even if
        // joining fails.
        PressHide();
        // Copied because the answer comes later, when another invitation may have overwritten
        // roomPass.
        var password = roomPass;
        NetworkingAPI.JoinRoom(roomId, true, password, response =>
        {
            // A response without "e" counts as 0, the value on which the password is stored for
            // the room view.
            var e = response.ScriptData.GetInt("e") ?? 0;
            if (e == 0) UIInroomView.ROOM_PASS = password ?? string.Empty;
            FirebaseManager.LogCustom("UIInvitePopup", "PressOk", UILobbyView.ResultName(e));
            UILoadingView.CheckRoomResponse(response);
        }, response => FirebaseManager.LogCustom("UIInvitePopup", "PressOk", LobbyAnalytics.Name<ErrorCode>((int)response.ReturnCode)));
    }

    /// <summary>
    /// Unlike PressHide, a forced close starts no cooldown for the room.
    /// </summary>
    public override void OnCustomForceClose() => UIManager.HidePopup(this);
}
