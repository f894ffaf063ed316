using System.Globalization;
using Common;
using Networking;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>A player who could be invited: his id and, once the row has asked, his cached summary.</summary>
public class InvitePlayerItem
{
    public string UserId = string.Empty;
    public UserUnit? UserUnit;
}

/// <summary>
/// One candidate of the invitation popup: name, avatar, level, and an invite button that locks that player for
/// 20 s. The lock is per player and shared with every list that shows him, so he cannot be invited twice from two tabs.
/// </summary>
public partial class UIInvitePlayerItemController : UICellViewItemController<InvitePlayerItem>
{
    public const double TIME_OUT = 20;
    public const double FillStepSeconds = 0.1;

    /// <summary>User id to the engine time until which that player may not be invited again (never pruned).</summary>
    public static Dictionary<string, double> InviteUserTimeOut = new(StringComparer.Ordinal);

    public Text? displayNameTxt;
    public AvatarView? avatarImg;
    public Text? levelTxt;
    public Image? timeoutImg;
    public Button? inviteBtn;
    public double timeout;
    public double nextTimeUpdate;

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
        timeout = InviteUserTimeOut.GetValueOrDefault(item.UserId, 0);
        ShowLock();
    }

    private void ShowName()
    {
        if (displayNameTxt != null) displayNameTxt.Content = item?.UserUnit?.DisplayName ?? string.Empty;
    }

    private void ShowAvatar() => avatarImg?.SetAvatar(item?.UserUnit?.UserAvatar.Spr);

    private void ShowLevel()
    {
        if (levelTxt == null || item?.UserUnit == null || !GameManager.IsExists) return;
        var level = 0;
        GameManager.Instance?.ConfigGame?.GetLevel(item.UserUnit.UserCurrency.Exp, out level, out _, out _);
        levelTxt.Content = level.ToString(CultureInfo.InvariantCulture);
    }

    public void PressInvite()
    {
        if (item == null) return;
        var now = Time.TimeSinceStart;
        if (timeout > now) return;
        timeout = now + TIME_OUT;
        InviteUserTimeOut[item.UserId] = timeout;
        ShowLock();
        NetworkingAPI.InviteJoinRoom(item.UserId);
        FirebaseManager.LogCustom("UIInvitePlayerItemController", "PressInvite", "");
    }

    public void PressMain()
    {
        if (item != null) UIManager.ShowPopup(UIPopupConstanceId.UIPlayerInfoPopup, [item.UserId]);
    }

    /// <summary>The part of the lock still to run, 0 when free.</summary>
    public float LockFill => (float)Math.Max(0, (timeout - Time.TimeSinceStart) / TIME_OUT);

    private void ShowLock()
    {
        var fill = LockFill;
        if (timeoutImg != null) timeoutImg.FillAmount = fill;
        if (inviteBtn != null) inviteBtn.Interactable = fill <= 0;
    }

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (nextTimeUpdate > now) return;
        nextTimeUpdate = now + FillStepSeconds;
        ShowLock();
    }

    internal static void ResetStaticsForTests() => InviteUserTimeOut = new(StringComparer.Ordinal);
}
