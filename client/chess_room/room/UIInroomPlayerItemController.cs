using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// A seat of the room: the seated player's name, avatar (with frame in the first edition), level, coins in the
/// room, colour, ready mark and daily-rating badge, redrawn from the player's summary as it arrives or changes.
/// No player hides the seat. It is also where the end-of-game currencies fly to.
/// </summary>
public partial class UIInroomPlayerItemController : UIItemController<RoomPlayer>
{
    public Node? coinTransf;
    public Node? expTransf;
    public Node? mmrTransf;
    public Text? coinTxt;
    public Text? displayNameTxt;
    public Text? levelTxt;
    public Image? levelSlider;
    public Text? expTxt;
    public AvatarView? avatarView;
    public Image? isReadyImg;
    public Image? chessColorImg;
    public Text? chessColorTxt;
    public Node? dailyMMRTransf;
    public Image? dailyRankImg;
    public Text? dailyRankTxt;

    /// <summary>False in the second edition: no frame, no level bar, no experience text.</summary>
    public bool showsFrameAndExp = true;

    private UserUnit? followed;

    public Node? CoinTransf => coinTransf;
    public Node? ExpTransf => expTransf;
    public Node? MmrTransf => mmrTransf;

    private static ConfigGame? Config => GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!string.IsNullOrEmpty(item.UserId))
        {
            NetworkingAPI.GetUserUnit(item.UserId, out var unit);
            item.UserUnit = unit;
        }
        if (item.UserUnit is { } summary)
        {
            followed = summary;
            summary.OnUpdateDisplayName -= OnUpdateDisplayName;
            summary.OnUpdateDisplayName += OnUpdateDisplayName;
            summary.UserAvatar.OnUpdateTexture -= OnUpdateAvatar;
            summary.UserAvatar.OnUpdateTexture += OnUpdateAvatar;
            summary.UserCurrency.OnUpdateExp -= OnUpdateLevel;
            summary.UserCurrency.OnUpdateExp += OnUpdateLevel;
            if (showsFrameAndExp)
            {
                summary.UserFrame.OnUpdateTexture -= OnUpdateFrame;
                summary.UserFrame.OnUpdateTexture += OnUpdateFrame;
            }
        }
        OnUpdateDisplayName();
        OnUpdateAvatar();
        OnUpdateLevel();
        OnUpdateCoin();
        OnUpdateFrame();
        OnUpdateDailyTop();
        NetworkingAPI.OnPlayerReady -= OnUpdateIsReady;
        NetworkingAPI.OnPlayerReady += OnUpdateIsReady;
        OnUpdateIsReady(null);
        DrawColour();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        if (followed != null)
        {
            followed.OnUpdateDisplayName -= OnUpdateDisplayName;
            followed.UserAvatar.OnUpdateTexture -= OnUpdateAvatar;
            followed.UserCurrency.OnUpdateExp -= OnUpdateLevel;
            followed.UserFrame.OnUpdateTexture -= OnUpdateFrame;
            followed = null;
        }
        NetworkingAPI.OnPlayerReady -= OnUpdateIsReady;
    }

    public void OnUpdateDisplayName()
    {
        if (item?.UserUnit == null || displayNameTxt == null) return;
        SetEllipsized(displayNameTxt, item.UserUnit.DisplayName);
    }

    /// <summary>
    /// Shows <paramref name="value"/> on one line; a name too long for its box even at the smallest size ends in
    /// "…" instead of running under the ready mark and the daily badge.
    /// </summary>
    public static void SetEllipsized(Text text, string value)
    {
        text.Content = value;
        float width = text.Node.Width;
        if (width <= 0 || text.Layout.PreferredWidth <= width + 0.5f) return;
        var starts = StringInfo.ParseCombiningCharacters(value);
        for (int n = starts.Length - 1; n > 0; n--)
        {
            text.Content = value[..starts[n]].TrimEnd() + "\u2026";
            if (text.Layout.PreferredWidth <= width + 0.5f) return;
        }
    }

    public void OnUpdateAvatar()
    {
        if (item?.UserUnit == null) return;
        avatarView?.SetAvatar(item.UserUnit.UserAvatar.Spr);
    }

    public void OnUpdateLevel()
    {
        if (item?.UserUnit == null || Config is not { } config) return;
        config.GetLevel(item.UserUnit.UserCurrency.Exp, out int level, out int within, out int needed);
        if (levelTxt != null) levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
        if (!showsFrameAndExp) return;
        if (needed <= 0)
        {
            if (levelSlider != null) levelSlider.FillAmount = 0;
            if (expTxt != null) expTxt.Content = string.Empty;
            return;
        }
        if (levelSlider != null) levelSlider.FillAmount = (float)within / needed;
        if (expTxt != null) expTxt.Content = within.ToString("N0", CultureInfo.InvariantCulture) + " / " + needed.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void OnUpdateCoin()
    {
        if (item == null || coinTxt == null) return;
        coinTxt.Content = Utility.CurrencyToString(item.CustomProperties.GetLong("Coin") ?? 0);
    }

    public void OnUpdateFrame()
    {
        if (!showsFrameAndExp || item?.UserUnit == null) return;
        avatarView?.SetFrame(item.UserUnit.UserFrame.Spr);
    }

    /// <summary>The ready mark shows only while no game runs; the argument is ignored.</summary>
    public void OnUpdateIsReady(RoomPlayer? player)
    {
        if (item == null || isReadyImg == null || !NetworkingAPI.InRoom) return;
        isReadyImg.Node.SetActive(NetworkingAPI.Room?.IsStartGame != true && item.IsReady);
    }

    /// <summary>The player's place on the daily-rating board: a medal for the first three, "TOP n" up to 1000.</summary>
    public void OnUpdateDailyTop()
    {
        if (item == null || dailyMMRTransf == null || Config is not { } config) return;
        var entry = UIMainScreenLeaderboardController.DailyMMRLeaderboardItemLst.Find(e => e.UserId == item.UserId);
        if (entry == null || entry.Rank < 0 || entry.Rank >= 1000)
        {
            dailyMMRTransf.SetActive(false);
            return;
        }
        dailyMMRTransf.SetActive(true);
        bool medal = entry.Rank <= 2;
        if (dailyRankImg != null)
        {
            dailyRankImg.Node.SetActive(medal);
            if (medal) dailyRankImg.Sprite = config.PosSprs[entry.Rank];
        }
        if (dailyRankTxt != null)
        {
            dailyRankTxt.Node.SetActive(!medal);
            dailyRankTxt.Content = medal ? string.Empty : "TOP " + (entry.Rank + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The player's colour, drawn as that colour's king.</summary>
    private void DrawColour()
    {
        if (item == null || Config is not { } config || item.PlayerId is < 0 or > 1) return;
        var team = (Team)item.PlayerId;
        if (chessColorImg != null) chessColorImg.Sprite = config.ChessSprs[item.PlayerId * 7 + 6];
        if (chessColorTxt != null)
        {
            chessColorTxt.Content = PieceGlyphs.Of(team, ChineseChessType.King) ?? string.Empty;
            chessColorTxt.Color = team == Team.Red ? PieceGlyphs.RedInk : PieceGlyphs.BlackInk;
        }
    }
}
