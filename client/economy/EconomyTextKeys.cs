/// <summary>Texts of the economy's screens, of the stand-in store's sheet and of the stand-in advertisement that the built-in key table does not carry; each constant equals its key.</summary>
public static class EconomyTextKeys
{
    public const string purchase_pending_title = "purchase_pending_title";
    public const string store_sheet_title = "store_sheet_title";
    public const string store_sheet_buy = "store_sheet_buy";
    public const string store_sheet_cancel = "store_sheet_cancel";
    public const string store_sheet_note = "store_sheet_note";
    public const string store_outcome_succeed = "store_outcome_succeed";
    public const string store_outcome_fail = "store_outcome_fail";
    public const string store_outcome_pending = "store_outcome_pending";
    public const string shop_free_title = "shop_free_title";
    public const string shop_detail_btn = "shop_detail_btn";
    public const string standin_ad_rewarded = "standin_ad_rewarded";
    public const string standin_ad_video = "standin_ad_video";

    public static readonly string[] All =
    [
        purchase_pending_title, store_sheet_title, store_sheet_buy, store_sheet_cancel, store_sheet_note, store_outcome_succeed,
        store_outcome_fail, store_outcome_pending, shop_free_title, shop_detail_btn, standin_ad_rewarded, standin_ad_video,
    ];
}
