using System.Globalization;
using Common;
using Config;
using Networking;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// A seat of the replay: the player's name and avatar (with frame in the first edition) from the summary cache,
/// and the level and coins of the hand's record (before the game, or after it once the replay is past the end).
/// No client hides the panel. It is also where the end-of-game currencies fly to.
/// </summary>
public partial class UIAdminToolGetDetailHandLogPlayerItemController : UIItemController<HandLogClientItem>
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
    public Image? chessColorImg;
    public Text? chessColorTxt;

    private UserUnit? followed;

    public Node? CoinTransf => coinTransf;
    public Node? ExpTransf => expTransf;
    public Node? MmrTransf => mmrTransf;

    /// <summary>The second edition's panel shows no frame.</summary>
    protected virtual bool ShowsFrame => true;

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
            if (ShowsFrame)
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
        DrawColour();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        if (followed == null) return;
        followed.OnUpdateDisplayName -= OnUpdateDisplayName;
        followed.UserAvatar.OnUpdateTexture -= OnUpdateAvatar;
        followed.UserFrame.OnUpdateTexture -= OnUpdateFrame;
        followed = null;
    }

    public void OnUpdateDisplayName()
    {
        if (item?.UserUnit == null || displayNameTxt == null) return;
        displayNameTxt.Content = item.UserUnit.DisplayName;
    }

    public void OnUpdateAvatar()
    {
        if (item?.UserUnit == null) return;
        avatarView?.SetAvatar(item.UserUnit.UserAvatar.Spr);
    }

    public void OnUpdateFrame()
    {
        if (!ShowsFrame || item?.UserUnit == null) return;
        avatarView?.SetFrame(item.UserUnit.UserFrame.Spr);
    }

    public void OnUpdateCoin()
    {
        if (item?.UserUnit == null || coinTxt == null) return;
        coinTxt.Content = Utility.CurrencyToString(item.Coin);
    }

    /// <summary>The level of the record's experience, with the progress in it (first edition).</summary>
    public void OnUpdateLevel()
    {
        if (item?.UserUnit == null || Config is not { } config) return;
        config.GetLevel(item.Exp, out int level, out int within, out int needed);
        if (levelTxt != null) levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
        if (needed <= 0)
        {
            if (levelSlider != null) levelSlider.FillAmount = 0;
            if (expTxt != null) expTxt.Content = string.Empty;
            return;
        }
        if (levelSlider != null) levelSlider.FillAmount = (float)within / needed;
        if (expTxt != null) expTxt.Content = within.ToString("N0", CultureInfo.InvariantCulture) + " / " + needed.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The seat's colour, drawn as that colour's king.</summary>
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

/// <summary>The second edition's replay seat: the same without the frame.</summary>
public class RQ_UIAdminToolGetDetailHandLogPlayerItemController : UIAdminToolGetDetailHandLogPlayerItemController
{
    protected override bool ShowsFrame => false;
}
