using System.Collections;
using Common;
using Networking;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>
/// Another player's avatar shown large. A social picture is downloaded at 720 by 720 once per account for the run,
/// with a ring that empties as it comes; a picture address or storage file shows the avatar's own picture. A
/// basic avatar has nothing larger to show, and the popup closes at once.
/// </summary>
public partial class UIShowAvatarPopup : UIPopupBase
{
    public const string LargePictureQuery = "/picture?type=large&redirect=true&width=720&height=720";
    public const long MaxPictureBytes = 4 << 20;

    /// <summary>Large social pictures of this run by account id; never emptied.</summary>
    public static Dictionary<string, Sprite> textureFBDic = new(StringComparer.Ordinal);

    public Image? avatarImg;
    public Image? processImg;
    public UserAvatar? userAvatar;

    private CoroutineHandle? download;

    public override void OnCustomAwake() => textureFBDic ??= new(StringComparer.Ordinal);

    public override void OnCustomShow(object?[] instantiateData)
    {
        SetRing(0);
        if (instantiateData.Length == 0 || instantiateData[0] is not UserAvatar avatar) return;
        if (userAvatar != null) userAvatar.OnUpdateTexture -= OnTexture;
        userAvatar = avatar;
        switch (avatar.AvatarType)
        {
            case UserAvatarType.Custom:
            case UserAvatarType.Firebase:
                avatar.OnUpdateTexture -= OnTexture;
                avatar.OnUpdateTexture += OnTexture;
                OnTexture();
                break;
            case UserAvatarType.Facebook:
                if (textureFBDic.TryGetValue(avatar.Value, out var large))
                {
                    SetPicture(large);
                    break;
                }
                SetPicture(avatar.Spr);
                download = Scheduler.Start(Download(avatar.Value));
                break;
            default:
                UIManager.HidePopup(this);
                break;
        }
    }

    public override void OnCustomHide()
    {
        if (userAvatar != null) userAvatar.OnUpdateTexture -= OnTexture;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressClose() => UIManager.HidePopup(this);

    private void OnTexture() => SetPicture(userAvatar?.Spr);

    private void SetPicture(Sprite? sprite)
    {
        if (avatarImg != null) avatarImg.Sprite = sprite;
    }

    private void SetRing(float fill)
    {
        if (processImg != null) processImg.FillAmount = fill;
    }

    /// <summary>The large picture's address of a social account on the configured picture host.</summary>
    public static string LargePictureAddress(string accountId)
    {
        var host = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.GameConnectionParameter.PictureEndpoint : null;
        return (host ?? string.Empty) + "/" + Uri.EscapeDataString(accountId) + LargePictureQuery;
    }

    /// <summary>
    /// Runs to its end even when the popup is hidden meanwhile; the picture is cached under its own account and shown
    /// only while that account's avatar is still the one held.
    /// </summary>
    private IEnumerator Download(string accountId)
    {
        SetRing(1);
        double progress = 0;
        var task = HttpsClient.GetAsync(LargePictureAddress(accountId), maxBytes: MaxPictureBytes, progress: p => Volatile.Write(ref progress, p));
        while (!task.IsCompleted)
        {
            if (IsCurrent(accountId)) SetRing((float)(1 - Math.Clamp(Volatile.Read(ref progress), 0, 1)));
            yield return null;
        }
        if (IsCurrent(accountId)) SetRing(0);
        var result = task.IsCompletedSuccessfully ? task.Result : new HttpsResult(0, null, task.Exception?.GetBaseException().Message ?? "failed");
        if (!result.IsOk)
        {
            xDebug.LogWarning("Large picture of " + accountId + " failed: " + (result.Error ?? "HTTP status " + result.Status));
            if (IsCurrent(accountId)) UIManager.MessageBanner(LocalizationManager.GetText(LocalizationConstanceId.show_avatar_failed_title));
            yield break;
        }
        Sprite picture;
        try
        {
            picture = SpriteLoader.FromBytes(result.Body!, accountId);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            xDebug.LogWarning("Large picture of " + accountId + " is not a picture: " + e.Message);
            yield break;
        }
        textureFBDic[accountId] = picture;
        if (IsCurrent(accountId)) SetPicture(picture);
    }

    private bool IsCurrent(string accountId) =>
        Node.ActiveSelf && userAvatar is { AvatarType: UserAvatarType.Facebook } held && held.Value == accountId;

    /// <summary>The run-long picture cache, emptied for tests.</summary>
    internal static void ResetStaticsForTests() => textureFBDic = new(StringComparer.Ordinal);

    /// <summary>Whether a large download is under way (tests).</summary>
    internal bool IsDownloading => download is { IsRunning: true };
}
