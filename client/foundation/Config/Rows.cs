/*
 * Holds the typed rows of the game's configuration tables: shop packs, avatars, frames, rewards,
 * quests, achievements, levels, wagers and ranks. A row is filled by SetData, which first hands
 * the DataObject to ConfigItem and then copies its own fields, putting a default where an optional
 * value is absent. Pictures are not read there: rows with a Sprite property, and the rank row with
 * its badge, ask ConfigGame on demand and keep a field for the result. SetData therefore has to
 * run before a row is used, and it does not clear those picture fields. EmojiItem stands apart as
 * a plain holder with no SetData.
 */
using Networking;
using Platform;

namespace Config;

/// <summary>
/// The numbers are a data contract, because GemPackItem.SetData casts the integer from the table
/// straight to this enum. Keep existing numbers when adding a member, or rows already stored would
/// change their product.
/// </summary>
public enum IAPProductType
{
    _099usd = 0,
    _199usd = 1,
    _499usd = 2,
    _999usd = 3,
    _1999usd = 4,
    _4999usd = 5,
    _9999usd = 6,
}

/// <summary>Row of "AvatarItemConfig".</summary>
public class AvatarItem : ConfigItem
{
    /// <summary>
    /// Passed by reference to LookUpSprite, so the shared lookup can store its result in this row.
    /// SetData leaves it as it is.
    /// </summary>
    private Sprite? sprite;

    public bool IsRepair { get; private set; }
    public bool IsFree { get; private set; }
    /// <summary>
    /// Runs the lookup on every read; the property itself stores nothing.
    /// </summary>
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        // GetBoolean yields null when it has no value, and the fallback makes that false, so
        // callers never handle a third state.
        IsRepair = data.GetBoolean("IsRepair") ?? false;
        IsFree = data.GetBoolean("IsFree") ?? false;
    }

    /// <summary>
    /// Hands over the ConfigGame method itself, not its result, so LookUpSprite decides whether and
    /// when to call it.
    /// </summary>
    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromAvatarItemDefault);
}

/// <summary>Row of "FrameItemConfig".</summary>
public class FrameItem : ConfigItem
{
    private Sprite? sprite;

    public bool IsRepair { get; private set; }
    public bool IsFree { get; private set; }
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        IsRepair = data.GetBoolean("IsRepair") ?? false;
        IsFree = data.GetBoolean("IsFree") ?? false;
    }

    /// <summary>
    /// Differs from the avatar row only in the ConfigGame source; using the wrong one would still
    /// compile, since both fit the same parameter.
    /// </summary>
    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromFrameItemDefault);
}

/// <summary>Row of "ShopGemPackConfig".</summary>
public class GemPackItem : ConfigItem
{
    private Sprite? sprite;

    public string? NameKey { get; private set; }
    public IAPProductType IAPProductType { get; private set; }
    public bool IsPopular { get; private set; }
    public bool IsBestSell { get; private set; }
    public bool CanWatchAds { get; private set; }
    public int GemReceive { get; private set; }

    /// <summary>Gems of the first purchase, while the pack's id is not in the player's <c>FtbGem</c>.</summary>
    public int FTBGemReceive { get; private set; }
    public int XGemBuy { get; private set; }
    public bool IsRepair { get; private set; }
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        // A null becomes 0, which is _099usd. C# does not range-check the cast: 6 gives _9999usd,
        // while 7 gives an enum value without a name.
        IAPProductType = (IAPProductType)(data.GetInt("IAPProductType") ?? 0);
        IsPopular = data.GetBoolean("IsPopular") ?? false;
        IsBestSell = data.GetBoolean("IsBestSell") ?? false;
        CanWatchAds = data.GetBoolean("CanWatchAds") ?? false;
        GemReceive = data.GetInt("GemReceive") ?? 0;
        // A null becomes 0 here too, independently of GemReceive; this method does not copy the
        // normal amount into it.
        FTBGemReceive = data.GetInt("FTBGemReceive") ?? 0;
        XGemBuy = data.GetInt("XGemBuy") ?? 0;
        IsRepair = data.GetBoolean("IsRepair") ?? false;
    }

    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromGemPackDefault);
}

/// <summary>Row of "ShopCoinPackConfig".</summary>
public class CoinPackItem : ConfigItem
{
    private Sprite? sprite;

    public string? NameKey { get; private set; }
    public bool IsPopular { get; private set; }
    public bool IsBestSell { get; private set; }
    public bool CanWatchAds { get; private set; }
    public int CoinReceive { get; private set; }
    public int GemBuy { get; private set; }
    public bool IsRepair { get; private set; }
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        IsPopular = data.GetBoolean("IsPopular") ?? false;
        IsBestSell = data.GetBoolean("IsBestSell") ?? false;
        CanWatchAds = data.GetBoolean("CanWatchAds") ?? false;
        CoinReceive = data.GetInt("CoinReceive") ?? 0;
        GemBuy = data.GetInt("GemBuy") ?? 0;
        IsRepair = data.GetBoolean("IsRepair") ?? false;
    }

    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromCoinPackDefault);
}

/// <summary>Row of "ShopChestPackConfig": a chest and its possible contents.</summary>
public class ChestPackItem : ConfigItem
{
    private Sprite? sprite;
    /// <summary>
    /// The open picture has its own field, so that finding one picture does not overwrite the
    /// other.
    /// </summary>
    private Sprite? openSprite;

    public string? NameKey { get; private set; }
    public bool IsPopular { get; private set; }
    public bool IsBestSell { get; private set; }
    public bool CanWatchAds { get; private set; }
    public int GemBuy { get; private set; }
    public bool IsRepair { get; private set; }
    /// <summary>
    /// Starts as an empty array, so a loop over it works before SetData, which replaces the whole
    /// array and does not append.
    /// </summary>
    public TreasureGiftItem[] GiftItems { get; private set; } = [];
    public Sprite? Sprite => GetSprite();
    public Sprite? OpenSprite => GetOpenSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        IsPopular = data.GetBoolean("IsPopular") ?? false;
        IsBestSell = data.GetBoolean("IsBestSell") ?? false;
        CanWatchAds = data.GetBoolean("CanWatchAds") ?? false;
        GemBuy = data.GetInt("GemBuy") ?? 0;
        IsRepair = data.GetBoolean("IsRepair") ?? false;
        // ToArray builds the gifts at once. Without it Select would stay lazy, creating new
        // TreasureGiftItem objects on each enumeration and delaying any exception until then.
        GiftItems = RequiredObjectList(data, "Items").Select(o => new TreasureGiftItem(o)).ToArray();
    }

    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromChestPackDefault);

    /// <summary>
    /// The extra argument "open" separates this lookup from the one in GetSprite, which passes
    /// none.
    /// </summary>
    public Sprite? GetOpenSprite() => LookUpSprite(ref openSprite, ConfigGame.GetFromOpenChestPackDefault, "open");
}

/// <summary>Row of "SpinConfig": one slot of the wheel.</summary>
public class SpinItem : ConfigItem
{
    public GiftItem Gift { get; private set; } = new();

    /// <summary>Kept, not used by the client.</summary>
    public float Ratio { get; private set; }

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        // The pattern matches only a non-null object; otherwise an empty GiftItem takes its place.
        // Gift is thus never null, but an empty gift does not tell whether the table had one.
        Gift = data.GetDataObject("Gift") is { } gift ? new GiftItem(gift) : new GiftItem();
        Ratio = data.GetFloat("Ratio") ?? 0f;
    }
}

/// <summary>Row of "WeeklyRewardConfig"; the row id is the check-in day.</summary>
public class RewardCalendarItem : ConfigItem
{
    public GiftItem Gift { get; private set; } = new();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        Gift = data.GetDataObject("Gift") is { } gift ? new GiftItem(gift) : new GiftItem();
    }
}

/// <summary>Row of "DailyQuestConfig"; ids 1 to 4 are counted by the player's counters _1 to _4.</summary>
public class DailyQuestItem : ConfigItem
{
    private Sprite? sprite;

    public string? NameKey { get; private set; }
    public string? DescribeKey { get; private set; }
    public int Amount { get; private set; }
    public GiftItem[] Gifts { get; private set; } = [];
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        DescribeKey = data.GetString("DescribeKey");
        Amount = data.GetInt("Amount") ?? 0;
        // Unlike Amount, the list has no fallback here; how an absent list is treated is up to
        // FromRequiredList.
        Gifts = GiftItem.FromRequiredList(data, "Gifts");
    }

    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromDailyQuestDefault);
}

/// <summary>Row of "AchievementConfig": an achievement and its tiers.</summary>
public class AchievementItem : ConfigItem
{
    private Sprite? sprite;

    public string? NameKey { get; private set; }
    public string? DescribeKey { get; private set; }
    public ChildAchievementItem[] Items { get; private set; } = [];
    public Sprite? Sprite => GetSprite();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        DescribeKey = data.GetString("DescribeKey");
        // A tier is itself a ConfigItem, so it is created empty and then filled through its own
        // SetData, base part included. Select keeps the order of the table.
        Items = RequiredObjectList(data, "Items").Select(o =>
        {
            var tier = new ChildAchievementItem();
            tier.SetData(o);
            return tier;
        }).ToArray();
    }

    public Sprite? GetSprite() => LookUpSprite(ref sprite, ConfigGame.GetFromAchievementDefault);

    /// <summary>One tier of an achievement.</summary>
    public class ChildAchievementItem : ConfigItem
    {
        /// <summary>
        /// Amount and Gifts are public fields here, so other code can change them, unlike the
        /// private setters of the outer row.
        /// </summary>
        public int Amount;
        public GiftItem[] Gifts = [];

        public override void SetData(DataObject data)
        {
            base.SetData(data);
            Amount = data.GetInt("Amount") ?? 0;
            Gifts = GiftItem.FromRequiredList(data, "Gifts");
        }
    }
}

/// <summary>Row of "LevelConfig": the experience at which a level starts.</summary>
public class LevelItem : ConfigItem
{
    public int Exp { get; private set; }

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        // A row without Exp counts as starting at 0 experience.
        Exp = data.GetInt("Exp") ?? 0;
    }
}

/// <summary>Row of "WagerConfig": a stake offered when creating a room.</summary>
public class WagerItem : ConfigItem
{
    public int Coin { get; private set; }

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        Coin = data.GetInt("Coin") ?? 0;
    }
}

/// <summary>Row of "RankConfig": the rating at which a rank starts, and its badge.</summary>
public class RankItem : ConfigItem
{
    private UIRankItemAnimatorController? badge;

    public string? NameKey { get; private set; }
    public int MMR { get; private set; }
    public UIRankItemAnimatorController? UIRankItemAnimatorController => GetUIRankItemAnimatorController();

    public override void SetData(DataObject data)
    {
        base.SetData(data);
        NameKey = data.GetString("NameKey");
        MMR = data.GetInt("MMR") ?? 0;
    }

    /// <summary>
    /// Finds the badge by Id, so the row must have its id before the first call. A found badge is
    /// reused on later calls; a null result is not remembered, and the next call asks ConfigGame
    /// again.
    /// </summary>
    public UIRankItemAnimatorController? GetUIRankItemAnimatorController()
    {
        if (badge != null) return badge;
        badge = ConfigGame.GetFromUIRankItemDefault(Id);
        return badge;
    }
}

/// <summary>One emoji of the chat picker: the picture and the code it stands for in chat.</summary>
public class EmojiItem
{
    public int Id;
    public Sprite? Spr;
    public string Code = string.Empty;
}
