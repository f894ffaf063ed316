using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

/// <summary>One game of the players' hand-log list: result, date, stake, mode and speed; a tap opens its replay.</summary>
public partial class UIPlayerHandLogItemController : UICellViewItemController<UIAdminToolGetPlayerHandLogItem>
{
    public Text? handIdTxt;
    public Text? statusTxt;
    public Image? statusImg;
    public Text? tsTxt;
    public Text? wagerTxt;
    public Text? modeTxt;
    public Image? gameModeImg;

    public UIPlayerHandLogPopup? owner;

    private static ConfigGame? Config => GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        OnUpdateStatus();
    }

    public void OnUpdateStatus()
    {
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (handIdTxt != null) handIdTxt.Content = "Id: " + item.HandId;
        if (statusTxt != null) statusTxt.Content = LocalizationManager.GetText(StatusKey(item.Status));
        if (statusImg != null) statusImg.Color = StatusColour(item.Status);
        if (tsTxt != null) tsTxt.Content = ReplayOpener.DateText(item.Ts);
        if (wagerTxt != null) wagerTxt.Content = Utility.CurrencyToString(item.Coin);
        if (Config is not { } config) return;
        if (modeTxt != null) modeTxt.Content = ModeText(item.Mode, item.SpeedMode);
        if (gameModeImg != null) gameModeImg.Sprite = config.GameModeSpr[item.Mode != 0 ? 1 : 0];
    }

    /// <summary>Win, loss or draw; a result the server has not got (-1, or any other value) is "not available", never a draw.</summary>
    public static string StatusKey(int status) => status switch
    {
        0 => LocalizationConstanceId.win_txt,
        1 => LocalizationConstanceId.lose_txt,
        2 => LocalizationConstanceId.draw_txt,
        _ => LocalizationConstanceId.not_available_title,
    };

    public static Color StatusColour(int status) => status switch
    {
        0 => UIKit.Jade,
        1 => UIKit.Cinnabar,
        _ => UIKit.InkSoft,
    };

    /// <summary>The mode's name, a blank, then the speed in lower case (nothing for an unknown speed).</summary>
    public static string ModeText(int mode, int speedMode)
    {
        var text = LocalizationManager.GetText(mode != 0 ? LocalizationConstanceId.mode_hide_title : LocalizationConstanceId.mode_classic_title) + " ";
        return speedMode switch
        {
            0 => text + LocalizationManager.GetText(LocalizationConstanceId.speed_mode_slow_title).ToLowerInvariant(),
            1 => text + LocalizationManager.GetText(LocalizationConstanceId.speed_mode_fast_title).ToLowerInvariant(),
            _ => text,
        };
    }

    /// <summary>The row's tap.</summary>
    public void PressMain() => owner?.PressGetPlayerHandLogItem(this);
}
