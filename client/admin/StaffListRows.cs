/*
 * Draws the records of the staff lists as rows, one controller class for each record type. On a
 * change of record the base class hides the row if there is none; otherwise it binds the record's
 * player, lets the subclass store the returned summary in the record, and then calls
 * OnUpdateStatus for the subclass's own fields. Rows whose PlayerOf returns null skip the player
 * step. Button presses go the other way: the row finds an IStaffRowHandler through its node and
 * hands itself over, in some cases with an action word. Most label writes go through
 * StaffRows.Set, which copes with unassigned labels and null text.
 */
using Config;
using Common;
using Platform;
using Tavrin;
using Tavrin.MiniPopup;

/// <summary>A staff row that stands for a player; its information button opens that player's profile.</summary>
public interface IStaffPlayerRow
{
    /// <summary>
    /// Null when the row holds no record or its record names no player, so a handler has to allow
    /// for that.
    /// </summary>
    string? PlayerId { get; }
}

/// <summary>
/// Base of the staff list rows: hides itself without a record, otherwise shows the record's player (name, picture,
/// level, followed through the player cache) and its own fields. Its buttons hand the row to the list popup.
/// </summary>
public abstract class UIAdminToolPlayerRow<TItem> : UICellViewItemController<TItem>, IStaffPlayerRow where TItem : class
{
    /// <summary>
    /// Optional. Without it OnChangeValue neither binds a player nor calls Keep, and the row still
    /// draws its own fields.
    /// </summary>
    public StaffPlayerBinding? player;

    /// <summary>The player the row shows; none for rows that show no player.</summary>
    protected abstract string? PlayerOf(TItem item);

    /// <summary>Keeps the summary in the record, as the records carry it.</summary>
    protected virtual void Keep(TItem item, UserUnit unit)
    {
    }

    /// <summary>
    /// Worked out from the current record on each read and not stored, so it stays right when the
    /// row is given another record.
    /// </summary>
    public string? PlayerId => item == null ? null : PlayerOf(item);

    /// <summary>
    /// Ends the binding that OnChangeValue made, so that it does not outlive the record it was made
    /// for. A subclass that binds a further player has to override this, call the base and release
    /// its own binding, as the report row does.
    /// </summary>
    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        player?.Unbind();
    }

    /// <summary>
    /// The order matters: the record is checked first, then the player is bound and kept, and the
    /// row's own fields come last. OnUpdateStatus can therefore rely on the node being active and
    /// on the summary having been passed to Keep.
    /// </summary>
    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            // A cell left over without a record is hidden, and the return keeps PlayerOf from
            // being called with null.
            Node.SetActive(false);
            return;
        }

        // Needed for reuse: a row hidden for an empty record would stay hidden when it gets a real
        // one.
        Node.SetActive(true);
        // Only null skips the binding; an empty id is still bound. Bind returns the summary, and
        // Keep puts it into the record, or drops it where a subclass does not override Keep.
        if (PlayerOf(item) is { } id && player != null) Keep(item, player.Bind(id));
        OnUpdateStatus();
    }

    /// <summary>Draws the row's own fields.</summary>
    public abstract void OnUpdateStatus();

    /// <summary>The staff list this row is shown in.</summary>
    protected IStaffRowHandler? Owner => Node.GetBehaviourInParent<IStaffRowHandler>();

    /// <summary>
    /// Does nothing when no handler is found for the row.
    /// </summary>
    public void PressShowInfomation() => Owner?.PressShowInfomation(this);

    public void PressShowData() => Owner?.PressShowInfomation(this);
}

/// <summary>What a list does with its rows' buttons.</summary>
public interface IStaffRowHandler
{
    void PressShowInfomation(IStaffPlayerRow row);

    /// <summary>
    /// The action is a plain word that sender and receiver must spell alike; the rows here send
    /// "copy", "edit" and "open". Both the log file row and the hand log row send "open", so the
    /// word alone does not tell which kind of record is meant.
    /// </summary>
    void PressRowAction(Behaviour row, string action);
}

public partial class UIAdminToolGetBanItemController : UIAdminToolPlayerRow<UIAdminToolGetBanItem>
{
    public Text? adminUserIdTxt, banTypeTxt, isBanTxt, logTxt, minuteTxt, tsTxt;

    protected override string? PlayerOf(UIAdminToolGetBanItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetBanItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus()
    {
        // The method is public, so it can be reached outside OnChangeValue, when the row may hold
        // no record.
        if (item == null) return;
        StaffRows.Set(adminUserIdTxt, "AdminUserId: " + item.AdminUserId);
        StaffRows.Set(banTypeTxt, "BanType: " + item.BanType);
        StaffRows.Set(isBanTxt, "IsBan: " + (item.IsBan ? "True" : "False"));
        StaffRows.Set(logTxt, "Log: " + item.Log);
        StaffRows.Set(minuteTxt, "Minute: " + StaffText.Number(item.Minute));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
    }
}

public partial class UIAdminToolGetCCUItemController : UIAdminToolPlayerRow<UIAdminToolGetCCUItem>
{
    public Text? statusTxt;

    protected override string? PlayerOf(UIAdminToolGetCCUItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetCCUItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus()
    {
        if (item == null || statusTxt == null) return;
        // A RoomId of -1 hides the label and leaves its old text in place. Any other value shows
        // it, and the text is then written afresh, so the old text does not reappear.
        statusTxt.Node.SetActive(item.RoomId != -1);
        if (item.RoomId != -1) statusTxt.Content = StatusText(item);
    }

    /// <summary>"Watching " or "Playing ", "Jeiqi " or "Xiangqi ", then the speed.</summary>
    public static string StatusText(UIAdminToolGetCCUItem item) =>
        (item.IsLooker ? "Watching " : "Playing ")
        + ((item.CustomProperties.GetInt("Mode") ?? 0) != 0 ? "Jeiqi " : "Xiangqi ")
        + StaffText.NameOf<ChineseChessSpeedMode>(item.CustomProperties.GetInt("SpeedMode") ?? 0);
}

public partial class UIAdminToolGetDailyActiveUserItemController : UIAdminToolPlayerRow<UIAdminToolGetDailyActiveUserItem>
{
    public Text? tsTxt;

    protected override string? PlayerOf(UIAdminToolGetDailyActiveUserItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetDailyActiveUserItem item, UserUnit unit) => item.UserUnit = unit;

    /// <summary>
    /// Set turns the null of a missing record into an empty label, so no separate check is needed
    /// here.
    /// </summary>
    public override void OnUpdateStatus() => StaffRows.Set(tsTxt, item == null ? null : StaffText.Date(item.Ts));
}

public partial class UIAdminToolGetFeedbackItemController : UIAdminToolPlayerRow<UIAdminToolGetFeedbackItem>
{
    public Text? contentTxt, feedbackTxt, tsTxt;

    protected override string? PlayerOf(UIAdminToolGetFeedbackItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetFeedbackItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(contentTxt, item.Content);
        StaffRows.Set(feedbackTxt, "FeedbackType: " + StaffText.Number(item.FeedbackType));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
    }
}

public partial class UIAdminToolGetGiftCodeItemController : UIAdminToolPlayerRow<UIAdminToolGetGiftCodeItem>
{
    public Text? giftCodeTxt, tsExpireTxt, limitTxt, tsTxt, usedCountTxt;

    /// <summary>The template gift cell, hidden from its creation; the cells in use are copies of it under the same parent.</summary>
    public UIGiftItemController? uiGiftItemController;

    /// <summary>
    /// Cell i shows gift i. The cells are kept from one record to the next, so a reused row creates
    /// new ones only when a record has more gifts than any before it.
    /// </summary>
    public List<UIGiftItemController> uiGiftItemControllerLst = [];

    protected override string? PlayerOf(UIAdminToolGetGiftCodeItem item) => item.UserIdCreate;

    protected override void Keep(UIAdminToolGetGiftCodeItem item, UserUnit unit) => item.UserUnitCreate = unit;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(giftCodeTxt, item.GiftCode);
        ShowGifts(item.Gifts);
        // For TsExpire and Limit, -1 is a marker and not a value, so it is tested before
        // formatting. A Limit of 0 is still printed as a number.
        StaffRows.Set(tsExpireTxt, "TsExpire: " + (item.TsExpire == -1 ? "No Expire" : StaffText.Date(item.TsExpire)));
        StaffRows.Set(limitTxt, "Limit: " + (item.Limit == -1 ? "No Limit" : StaffText.Count(item.Limit)));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
        StaffRows.Set(usedCountTxt, "UsedCount: " + StaffText.Count(item.UsedCount));
    }

    /// <summary>One cell a gift: cells are added while too few, never removed; the ones left over are given no gift and hide.</summary>
    private void ShowGifts(GiftItem[] gifts)
    {
        // Without the template there is nothing to copy, so the gifts are left out while the other
        // fields are still drawn.
        if (uiGiftItemController == null) return;
        while (uiGiftItemControllerLst.Count < gifts.Length)
        {
            uiGiftItemControllerLst.Add(Node.Instantiate(uiGiftItemController, uiGiftItemController.Node.Parent));
        }

        // The loop runs over the cells, not the gifts, to clear the ones left over. With 3 cells
        // from an earlier record and 2 gifts now, none are added, cells 0 and 1 take the gifts,
        // and cell 2 gets null.
        for (var i = 0; i < uiGiftItemControllerLst.Count; i++) uiGiftItemControllerLst[i].Item = i < gifts.Length ? gifts[i] : null;
    }
}

public partial class UIAdminToolGetIAPItemController : UIAdminToolPlayerRow<UIAdminToolGetIAPItem>
{
    public Text? payloadTxt, idTxt, returnCodeTxt, tsTxt;

    protected override string? PlayerOf(UIAdminToolGetIAPItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetIAPItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(payloadTxt, item.Payload);
        StaffRows.Set(idTxt, StaffText.NameOf<IAPProductType>(item.Id));
        StaffRows.Set(returnCodeTxt, "ReturnCode: " + StaffText.NameOf<IapReturnCodeType>(item.ReturnCode));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
    }
}

public partial class UIAdminToolGetLeaderboardItemController : UIAdminToolPlayerRow<UIAdminToolGetLeaderboardItem>
{
    public Image? rankImg, scoreImg;
    public Text? rankTxt, scoreTxt;

    protected override string? PlayerOf(UIAdminToolGetLeaderboardItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetLeaderboardItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus() => OnUpdateScore();

    public void OnUpdateScore()
    {
        // The pictures come from the game manager's configuration. While there is no manager the
        // whole row is left as it was, score and rank text included.
        if (item == null || !GameManager.IsExists) return;
        var config = GameManager.Instance?.ConfigGame;
        // The currency's enum value is the index into CurrencySprs, so the order of the pictures
        // has to follow the enum.
        if (scoreImg != null) scoreImg.Sprite = config?.CurrencySprs[(int)item.UserCurrencyType];
        StaffRows.Set(scoreTxt, ScoreText(item));
        // Rank counts from 0. Ranks 0 to 2 show a medal picture in place of the text, rank 3 reads
        // "4" and rank 999 reads "1000". Rank -1 and ranks from 1000 up show the localized "not
        // available" text.
        var medal = item.Rank is >= 0 and <= 2;
        var none = item.Rank == -1 || item.Rank >= 1000;
        if (rankImg != null)
        {
            rankImg.Node.SetActive(medal);
            // The medal test also keeps the index within 0 to 2, so PosSprs needs a picture for
            // each of the three places.
            if (medal) rankImg.Sprite = config?.PosSprs[item.Rank];
        }

        if (rankTxt != null)
        {
            rankTxt.Node.SetActive(!medal);
            // Written for medal ranks too, although the label is hidden then.
            rankTxt.Content = none ? Tavrin.MiniLocalization.LocalizationManager.GetText(LocalizationConstanceId.not_available_title)
                : StaffText.Number(item.Rank + 1);
        }
    }

    /// <summary>Coins in the short K/M/B form, every other currency in full with grouping.</summary>
    public static string ScoreText(UIAdminToolGetLeaderboardItem item) =>
        item.UserCurrencyType == UserCurrencyType.Coin ? Utility.CurrencyToString(item.Score) : StaffText.Count(item.Score);
}

public partial class UIAdminToolGetPlayerDeviceInfoItemController : UIAdminToolPlayerRow<UIAdminToolGetPlayerDeviceInfoItem>
{
    public Text? deviceIdTxt, platformTxt;

    /// <summary>
    /// Returning null keeps the base from binding a player and makes PlayerId null for this row.
    /// </summary>
    protected override string? PlayerOf(UIAdminToolGetPlayerDeviceInfoItem item) => null;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(deviceIdTxt, "DeviceId: " + item.DeviceId);
        StaffRows.Set(platformTxt, "Platform: " + StaffText.NameOf<CustomPlatform>(item.Platform));
    }

    /// <summary>
    /// The row only reports the press and passes itself along; the copying is up to the handler.
    /// </summary>
    public void PressCopyDeviceInfo() => Owner?.PressRowAction(this, "copy");
}

public partial class UIAdminToolGetPlayerSameItemController : UIAdminToolPlayerRow<UIAdminToolGetPlayerSameItem>
{
    protected override string? PlayerOf(UIAdminToolGetPlayerSameItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetPlayerSameItem item, UserUnit unit) => item.UserUnit = unit;

    /// <summary>
    /// Empty because the row has no fields of its own: the base has already bound the player by the
    /// time it calls this.
    /// </summary>
    public override void OnUpdateStatus()
    {
    }
}

public partial class UIAdminToolGetReportUserItemController : UIAdminToolPlayerRow<UIAdminToolGetReportUserItem>
{
    /// <summary>
    /// The second player of the row, bound to the record's ReportId, while the inherited one is
    /// bound to UserId.
    /// </summary>
    public StaffPlayerBinding? reporter;
    public Text? logTxt, tsTxt, typeTxt;

    protected override string? PlayerOf(UIAdminToolGetReportUserItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetReportUserItem item, UserUnit unit) => item.UserUnit = unit;

    /// <summary>
    /// The base releases only its own player, so the reporter's binding has to be ended here as
    /// well.
    /// </summary>
    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        reporter?.Unbind();
    }

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        // The base binds one player only, so the second is bound here and its summary stored
        // directly, without Keep. This happens at each call of the method, not just when the
        // record changes.
        if (reporter != null) item.ReportUserUnit = reporter.Bind(item.ReportId);
        StaffRows.Set(logTxt, "Log: " + item.Log);
        StaffRows.Set(typeTxt, "Type: " + StaffText.Number(item.Type));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
    }
}

public partial class UIAdminToolGetServerBotItemController : UIAdminToolPlayerRow<UIAdminToolGetServerBotItem>
{
    public Text? botTypeTxt, iqTxt;

    protected override string? PlayerOf(UIAdminToolGetServerBotItem item) => item.UserId;

    protected override void Keep(UIAdminToolGetServerBotItem item, UserUnit unit) => item.UserUnit = unit;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(botTypeTxt, "BotType: " + StaffText.NameOf<BotType>(item.Type));
        StaffRows.Set(iqTxt, "IQ: " + StaffText.Number(item.IQ));
    }

    public void PressEditBot() => Owner?.PressRowAction(this, "edit");
}

public partial class UIAdminToolGetPlayerCurrencyLogItemController : UIAdminToolPlayerRow<UIAdminToolGetPlayerCurrencyLogItem>
{
    public Image? currencyTypeImg;
    public Text? amountTxt, beforeTxt, afterTxt, logTxt, tsTxt;

    protected override string? PlayerOf(UIAdminToolGetPlayerCurrencyLogItem item) => null;

    public override void OnUpdateStatus()
    {
        // The currency picture needs the game manager; without one no field of the row is redrawn.
        if (item == null || !GameManager.IsExists) return;
        if (currencyTypeImg != null) currencyTypeImg.Sprite = CurrencyPicture(item.CurrencyType);
        StaffRows.Set(amountTxt, "Amount: " + StaffText.Count(item.Amount));
        StaffRows.Set(beforeTxt, "Before: " + StaffText.Count(item.Before));
        StaffRows.Set(afterTxt, "After: " + StaffText.Count(item.After));
        StaffRows.Set(logTxt, item.Log);
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
    }

    /// <summary>The currency's picture; a code the table has no picture for shows the neutral placeholder.</summary>
    public static Sprite? CurrencyPicture(int type)
    {
        var config = GameManager.Instance?.ConfigGame;
        // With no configuration the array is empty, so each code fails the range test below. The
        // result is then null, because the placeholder comes from the same configuration.
        var pictures = config?.CurrencySprs.ToArray() ?? [];
        // The code is a plain number from the record, so it is checked against the table first.
        // With 4 pictures, codes 0 to 3 are looked up, while -1 and 4 go on to the warning and the
        // placeholder, as does a code whose slot is empty.
        if (type >= 0 && type < pictures.Length && pictures[type] != null) return pictures[type];
        xDebug.LogWarning("Currency log: no picture for currency " + type);
        return config?.DownloadSpr;
    }
}

public partial class UIAdminToolGetServerLogFileItemController : UIAdminToolPlayerRow<UIAdminToolGetServerLogFileItem>
{
    public Text? logFileTxt;

    protected override string? PlayerOf(UIAdminToolGetServerLogFileItem item) => null;

    /// <summary>
    /// Without a record the name is null, and Set writes an empty label.
    /// </summary>
    public override void OnUpdateStatus() => StaffRows.Set(logFileTxt, item?.LogFile);

    public void PressRow() => Owner?.PressRowAction(this, "open");
}

public partial class UIAdminToolGetServerLogItemController : UIAdminToolPlayerRow<UIAdminToolGetServerLogItem>
{
    /// <summary>The colour of each level, by <see cref="UIAdminToolGetServerLogItem.GetServerLogType"/>.</summary>
    public static readonly Color[] logColor =
    [
        new(1, 1, 1, 1),
        new(0, 1, 0, 1),
        new(1, 0, 0, 1),
        new(1, 0, 0, 1),
        new(1, 235f / 255, 4f / 255, 1),
    ];

    public Text? logTxt;

    protected override string? PlayerOf(UIAdminToolGetServerLogItem item) => null;

    public override void OnUpdateStatus()
    {
        if (item == null || logTxt == null) return;
        // The level's numeric value is the index into logColor, which has entries 0 to 4. A new
        // level needs a colour at its own position, or this lookup throws.
        logTxt.Color = logColor[(int)item.ServerLogType];
        logTxt.Content = item.Log;
    }
}

public partial class UIAdminToolGetPlayerHandLogItemController : UIAdminToolPlayerRow<UIAdminToolGetPlayerHandLogItem>
{
    public Text? handIdTxt, statusTxt, modeTxt, speedModeTxt, tsTxt;

    protected override string? PlayerOf(UIAdminToolGetPlayerHandLogItem item) => null;

    public override void OnUpdateStatus()
    {
        if (item == null) return;
        StaffRows.Set(handIdTxt, "HandId: " + item.HandId);
        StaffRows.Set(statusTxt, "Status: " + StatusText(item.Status));
        StaffRows.Set(tsTxt, "Ts: " + StaffText.Date(item.Ts));
        StaffRows.Set(modeTxt, "Mode: " + ModeText(item.Mode));
        StaffRows.Set(speedModeTxt, "SpeedMode: " + SpeedText(item.SpeedMode));
    }

    /// <summary>The player's result; -1 (none yet) and any unknown value read "NA".</summary>
    public static string StatusText(int status) => status switch { 0 => "Win", 1 => "Lose", 2 => "Draw", _ => "NA" };

    /// <summary>
    /// Unknown values read "NA" here, whereas the online row takes any Mode but 0 as "Jeiqi ": a
    /// mode of 2 gives "NA" in this row and "Jeiqi " in that one.
    /// </summary>
    public static string ModeText(int mode) => mode switch { 0 => "Xiangqi", 1 => "Jeiqi", _ => "NA" };

    public static string SpeedText(int speed) => speed switch { 0 => "Slow", 1 => "Fast", _ => "NA" };

    public void PressRow() => Owner?.PressRowAction(this, "open");
}

/// <summary>Small helpers of the rows.</summary>
public static class StaffRows
{
    /// <summary>
    /// Null is written as an empty string and not skipped, so a reused row does not keep the text
    /// of the record before. A label that is not assigned is passed over, which lets a layout leave
    /// fields out.
    /// </summary>
    public static void Set(Text? text, string? content)
    {
        if (text != null) text.Content = content ?? string.Empty;
    }
}
