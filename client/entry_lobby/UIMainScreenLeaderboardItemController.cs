using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>
/// One leaderboard row: place (a medal for the first three), avatar, level, name and score with the board's
/// icon. It follows the player's summary, so the name and picture fill in when the server answers.
/// </summary>
public partial class UIMainScreenLeaderboardItemController : UICellViewItemController<LeaderboardItem>
{
    /// <summary>Places from here on are not shown as a number.</summary>
    public const int NotShownFrom = 1000;

    /// <summary>The daily board borrows the rating icon, tinted so the two read apart.</summary>
    public static readonly Color DailyTint = Color.FromBytes(214, 60, 48);

    public Image? rankImg;
    public Text? rankTxt;
    public AvatarView? avatarImg;
    public Text? levelTxt;
    public Text? displayNameTxt;
    public Image? scoreImg;
    public Text? scoreTxt;

    /// <summary>The second edition's plate behind a numbered place; none in the first edition.</summary>
    public Image? rank2Img;

    private UserUnit? followed;

    protected override void RemoveOldAction()
    {
        if (followed == null) return;
        followed.OnUpdateDisplayName -= ShowName;
        followed.UserAvatar.OnUpdateTexture -= ShowAvatar;
        followed.UserCurrency.OnUpdateExp -= ShowLevel;
        followed = null;
    }

    protected override void OnChangeValue()
    {
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        NetworkingAPI.GetUserUnit(item.UserId, out var unit);
        item.UserUnit = unit;
        followed = unit;
        unit.OnUpdateDisplayName -= ShowName;
        unit.OnUpdateDisplayName += ShowName;
        unit.UserAvatar.OnUpdateTexture -= ShowAvatar;
        unit.UserAvatar.OnUpdateTexture += ShowAvatar;
        unit.UserCurrency.OnUpdateExp -= ShowLevel;
        unit.UserCurrency.OnUpdateExp += ShowLevel;
        ShowName();
        ShowAvatar();
        ShowLevel();
        OnUpdateScore();
    }

    private void ShowName()
    {
        if (displayNameTxt != null) displayNameTxt.Content = item?.UserUnit?.DisplayName ?? string.Empty;
    }

    private void ShowAvatar() => avatarImg?.SetAvatar(item?.UserUnit?.UserAvatar.Spr);

    private void ShowLevel()
    {
        if (levelTxt == null || item?.UserUnit == null) return;
        var config = GameManager.Instance?.ConfigGame;
        var level = 0;
        config?.GetLevel(item.UserUnit.UserCurrency.Exp, out level, out _, out _);
        levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
    }

    public virtual void OnUpdateScore()
    {
        if (item == null) return;
        var config = GameManager.Instance?.ConfigGame;
        if (scoreImg != null)
        {
            var daily = item.UserCurrencyType == UserCurrencyType.DailyMMR;
            scoreImg.Sprite = config?.CurrencySprs[(int)(daily ? UserCurrencyType.MMR : item.UserCurrencyType)];
            scoreImg.Color = daily ? DailyTint : Color.White;
        }

        if (scoreTxt != null) scoreTxt.Content = ScoreText(item);

        var medal = item.Rank is >= 0 and <= 2;
        var numbered = item.Rank >= 3 && item.Rank < NotShownFrom;
        if (rankImg != null)
        {
            rankImg.Node.SetActive(medal);
            if (medal) rankImg.Sprite = config?.PosSprs[item.Rank];
        }

        if (rankTxt != null)
        {
            rankTxt.Node.SetActive(!medal);
            rankTxt.Content = numbered
                ? (item.Rank + 1).ToString(CultureInfo.InvariantCulture)
                : LocalizationManager.GetText(LocalizationConstanceId.not_available_title);
        }

        rank2Img?.Node.SetActive(rankTxt?.Node.ActiveSelf ?? !medal);
    }

    /// <summary>Coins in the short K/M/B form, ratings as grouped digits.</summary>
    public static string ScoreText(LeaderboardItem row) => row.UserCurrencyType == UserCurrencyType.Coin
        ? Utility.CurrencyToString(row.Score)
        : row.Score.ToString("N0", CultureInfo.InvariantCulture);

    public void PressRow() => Node.GetBehaviourInParent<ILeaderboardRowOwner>()?.PressRow(this);
}
