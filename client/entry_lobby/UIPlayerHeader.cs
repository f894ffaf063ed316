using System.Globalization;
using Common;
using Platform;
using Tavrin.MiniUI;

/// <summary>
/// The signed-in player's header on the lobby and the main screen: name, avatar and frame, level with its
/// experience bar, coins and gems. Filled from the model when shown; afterwards the balances follow the
/// animated balance events, not the model, so they count up as the coins fly in.
/// </summary>
public partial class UIPlayerHeader : Behaviour
{
    public Text? displayNameTxt;
    public Text? coinTxt;
    public Text? gemTxt;
    public Text? levelTxt;
    public Text? expTxt;
    public Image? levelSlider;
    public AvatarView? avatarImg;
    public Node? coinTransf;
    public Node? gemTransf;
    public Node? expTransf;

    /// <summary>The experience bar and text (the second edition shows the level only).</summary>
    public bool showExperience = true;

    /// <summary>The avatar's frame (not in the second edition).</summary>
    public bool showFrame = true;

    private ApplicationUser? user;

    private static ApplicationUser? SignedInUser => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>Subscribes (each handler once) and fills every field from the model.</summary>
    public void Show()
    {
        Hide();
        user = SignedInUser;
        if (user == null) return;
        user.OnUpdateDisplayName += ShowName;
        user.UserAvatar.OnUpdateTexture += ShowAvatar;
        if (showFrame) user.UserFrame.OnUpdateTexture += ShowFrame;
        CurrencyEffectManager.OnUpdateCoinChange += OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange += OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateExpChange += OnUpdateExpChange;

        ShowName();
        if (coinTxt != null) coinTxt.Content = Utility.CurrencyToString(user.UserCurrency.Coin);
        if (gemTxt != null) gemTxt.Content = user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture);
        ShowLevel(user.UserCurrency.Exp);
        ShowAvatar();
        ShowFrame();
    }

    public void Hide()
    {
        if (user != null)
        {
            user.OnUpdateDisplayName -= ShowName;
            user.UserAvatar.OnUpdateTexture -= ShowAvatar;
            user.UserFrame.OnUpdateTexture -= ShowFrame;
            user = null;
        }

        CurrencyEffectManager.OnUpdateCoinChange -= OnUpdateCoinChange;
        CurrencyEffectManager.OnUpdateGemChange -= OnUpdateGemChange;
        CurrencyEffectManager.OnUpdateExpChange -= OnUpdateExpChange;
    }

    protected override void OnDestroyed() => Hide();

    private void ShowName()
    {
        if (displayNameTxt != null) displayNameTxt.Content = user?.DisplayName ?? string.Empty;
    }

    private void ShowAvatar() => avatarImg?.SetAvatar(user?.UserAvatar.Spr);

    private void ShowFrame() => avatarImg?.SetFrame(showFrame ? user?.UserFrame.Spr : null);

    /// <summary>Level as a plain number; the bar and "12 / 300" within the level, empty at the last level.</summary>
    public void ShowLevel(int exp)
    {
        var level = 0;
        var current = 0;
        var needed = 0;
        GameManager.Instance?.ConfigGame?.GetLevel(exp, out level, out current, out needed);
        if (levelTxt != null) levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
        if (!showExperience) return;
        var last = needed <= 0;
        if (levelSlider != null) levelSlider.FillAmount = last ? 0 : (float)current / needed;
        if (expTxt != null)
        {
            expTxt.Content = last ? string.Empty
                : current.ToString("N0", CultureInfo.InvariantCulture) + " / " + needed.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    private void OnUpdateCoinChange(string value)
    {
        if (coinTxt != null) coinTxt.Content = value;
    }

    private void OnUpdateGemChange(string value)
    {
        if (gemTxt != null) gemTxt.Content = value;
    }

    private void OnUpdateExpChange(string level, float bar, string exp)
    {
        if (levelTxt != null) levelTxt.Content = level;
        if (!showExperience) return;
        if (levelSlider != null) levelSlider.FillAmount = bar;
        if (expTxt != null) expTxt.Content = exp;
    }
}
