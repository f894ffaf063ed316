/*
 * Plays the rank change from two ratings handed over as the show data. OnCustomShow passes them to
 * Build, which looks up both ranks, resets the holders, queues the timed tweens and fills each
 * holder through PlaceBadge. The tweens drive the rest: the end of the old badge's shrinking plays
 * the sound, and the end of the new one's growing reveals the close button. OnCustomHide stops
 * whatever is still running.
 */
using System.Numerics;
using Config;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSound;

/// <summary>
/// Celebrates a new rank: the old badge shrinks away (with the rank-up sound), the new one grows in under a
/// turning light, and only then may the player close it; the back key closes it at any moment.
/// </summary>
public partial class UIRankUpPopup : UIPopupBase
{
    /// <summary>
    /// Both delays count from the show. The old badge shrinks from 1 to 1 + 0.5 = 1.5 seconds,
    /// exactly when the new one starts, and that one is full size at 2.0. Changing one value alone
    /// makes the badges overlap or leaves a gap.
    /// </summary>
    public const double OldVanishDelay = 1;
    public const double NewAppearDelay = 1.5;
    public const double ScaleSeconds = 0.5;
    public const double LightTurnSeconds = 7;

    public Node? oldParent;
    public Node? newParent;
    public UIRankItemAnimatorController? oldUIRankItemAnimatorController;
    public UIRankItemAnimatorController? newUIRankItemAnimatorController;
    public Text? oldRankNameTxt;
    public Text? newRankNameTxt;
    public Button? closeBtn;
    public Image? lightImg;

    public override void OnCustomShow(object?[] instantiateData)
    {
        try
        {
            Build(instantiateData);
        }
        catch (Exception e) when (e is InvalidCastException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            // Bad show data ends here: too few items, a null or a non-int rating, or a rating
            // without a rank. The popup is logged and hidden; exceptions of other types pass
            // through.
            xDebug.LogError("UIRankUpPopup cannot show " + string.Join(", ", instantiateData) + ": " + e.Message);
            UIManager.HidePopup(this);
        }
    }

    private void Build(object?[] data)
    {
        // The lookups and holder checks come before the first change to a node, so a refused show
        // leaves the badges as they were.
        var config = GameManager.Instance?.ConfigGame ?? throw new InvalidOperationException("no configuration");
        var oldRank = config.GetRankItem((int)data[0]!) ?? throw new InvalidOperationException("no rank for the old rating");
        var newRank = config.GetRankItem((int)data[1]!) ?? throw new InvalidOperationException("no rank for the new rating");
        if (oldParent == null || newParent == null) throw new InvalidOperationException("no badge holders");

        closeBtn?.Node.SetActive(false);
        oldParent.SetActive(true);
        newParent.SetActive(true);
        oldParent.KillTweens();
        newParent.KillTweens();

        oldParent.LocalScale = Vector3.One;
        oldParent.ScaleTo(0f, ScaleSeconds).SetDelay(OldVanishDelay)
            .OnComplete(() => SoundManager.PlaySound(SoundConstanceId.RankUp5a62f8467cbe2));

        if (lightImg != null)
        {
            lightImg.Node.KillTweens();
            // The relative turn repeats without end, so only KillTweens stops it.
            lightImg.Node.RotateTo(-360, LightTurnSeconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }

        newParent.LocalScale = new Vector3(0, 0, 1);
        newParent.ScaleTo(1f, ScaleSeconds).SetDelay(NewAppearDelay).OnComplete(() => closeBtn?.Node.SetActive(true));

        // Badges from an earlier show are removed first, or they would pile up in the holders.
        oldUIRankItemAnimatorController?.Node.Destroy();
        newUIRankItemAnimatorController?.Node.Destroy();
        oldUIRankItemAnimatorController = PlaceBadge(oldRank, oldParent);
        newUIRankItemAnimatorController = PlaceBadge(newRank, newParent);
        if (oldRankNameTxt != null) oldRankNameTxt.Content = LocalizationManager.GetText(oldRank.NameKey);
        if (newRankNameTxt != null) newRankNameTxt.Content = LocalizationManager.GetText(newRank.NameKey);
    }

    private static UIRankItemAnimatorController? PlaceBadge(RankItem rank, Node holder)
    {
        var template = rank.GetUIRankItemAnimatorController();
        // A rank without a badge template leaves its holder empty, and the animation still runs.
        if (template == null) return null;
        var badge = Node.Instantiate(template, holder);
        badge.Node.LocalPosition = Vector3.Zero;
        badge.Node.LocalScale = Vector3.One;
        badge.Node.SetActive(true);
        return badge;
    }

    public void PressClose() => UIManager.HidePopup(this);

    public override void OnCustomForceClose() => PressClose();

    public override void OnCustomHide()
    {
        oldParent?.KillTweens();
        newParent?.KillTweens();
        lightImg?.Node.KillTweens();
    }
}
