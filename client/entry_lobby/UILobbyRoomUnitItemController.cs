using System.Globalization;
using Networking;
using Platform;
using Tavrin.MiniLocalization;

/// <summary>
/// One room of the lobby list: mode and speed, stake, a picture per seat (taken or free), spectators, lock and
/// hot marks, and the buttons to sit down or watch. It re-renders when the language changes.
/// </summary>
public partial class UILobbyRoomUnitItemController : UICellViewItemController<ChineseChessRoomUnit>
{
    public static readonly Color SeatTakenColour = Color.White;
    /// <summary>A free seat: a black figure, faint, so it reads as empty beside a taken one.</summary>
    public static readonly Color SeatFreeColour = Color.Black.WithAlpha(0.3f);

    public Image? passwordImg;
    public Image? hotImg;
    public Image? gameModeImg;
    public Text? gameModeTxt;
    public Text? wagerTxt;
    public Image?[] playerCountImgs = [];
    public Text? lookerCountTxt;

    /// <summary>The spectator count with its eye, shown and hidden together; the text's own node when not set.</summary>
    public Node? lookerCountNode;

    /// <summary>The second edition's own mode pictures ([0] Classic, [1] the other); none: the configuration's.</summary>
    public Sprite?[]? modeSprs;

    public bool showHotMark = true;
    public bool alwaysShowLookerCount;

    protected override void RemoveOldAction() => LocalizationManager.OnUpdateText -= Render;

    protected override void OnChangeValue()
    {
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        LocalizationManager.OnUpdateText -= Render;
        LocalizationManager.OnUpdateText += Render;
        Render();
    }

    public void Render()
    {
        var room = item;
        if (room == null) return;
        passwordImg?.Node.SetActive(room.HasPass);
        hotImg?.Node.SetActive(showHotMark && room.IsHot);
        if (gameModeTxt != null) gameModeTxt.Content = ModeText(room.ChineseChessMode, room.ChineseChessSpeedMode);
        if (gameModeImg != null) gameModeImg.Sprite = ModePicture(room.ChineseChessMode);
        if (wagerTxt != null) wagerTxt.Content = Utility.CurrencyToString(room.Coin);
        if (lookerCountTxt != null)
        {
            var shown = alwaysShowLookerCount || room.LookerCount != 0;
            (lookerCountNode ?? lookerCountTxt.Node).SetActive(shown);
            lookerCountTxt.Content = room.LookerCount.ToString("N0", CultureInfo.InvariantCulture);
        }

        // whatever the server sends, never more seats than pictures, nor more players than seats
        var seats = Math.Min(room.MaxPlayer, playerCountImgs.Length);
        var taken = Math.Min(room.PlayerCount, seats);
        for (var i = 0; i < playerCountImgs.Length; i++)
        {
            var seat = playerCountImgs[i];
            if (seat == null) continue;
            seat.Node.SetActive(i < seats);
            seat.Color = i < taken ? SeatTakenColour : SeatFreeColour;
        }
    }

    private Sprite? ModePicture(ChineseChessMode mode)
    {
        var index = mode == ChineseChessMode.Classic ? 0 : 1;
        if (modeSprs != null) return index < modeSprs.Length ? modeSprs[index] : null;
        return GameManager.Instance?.ConfigGame?.GameModeSpr[index];
    }

    /// <summary>"Classic slow", "Hidden pieces fast": the mode, a blank, then the speed in lower case.</summary>
    public static string ModeText(ChineseChessMode mode, ChineseChessSpeedMode speed)
    {
        var modeText = LocalizationManager.GetText(mode == ChineseChessMode.Classic
            ? LocalizationConstanceId.mode_classic_title
            : LocalizationConstanceId.mode_hide_title);
        var speedKey = speed switch
        {
            ChineseChessSpeedMode.Slow => LocalizationConstanceId.speed_mode_slow_title,
            ChineseChessSpeedMode.Fast => LocalizationConstanceId.speed_mode_fast_title,
            _ => null,
        };
        var speedText = speedKey == null ? string.Empty : LocalizationManager.GetText(speedKey).ToLower(CultureInfo.InvariantCulture);
        return modeText + " " + speedText;
    }

    public void PressJoin() => Node.GetBehaviourInParent<UILobbyView>()?.PressJoin(this);

    public void PressLookerJoin() => Node.GetBehaviourInParent<UILobbyView>()?.PressLookerJoin(this);
}
