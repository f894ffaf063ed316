/*
 * Turns a gift into a sprite, a size and an optional amount on nodes the caller supplies, either
 * of which may be null. Render chooses by gift type, then ShowCurrency or ShowItem does the
 * drawing. The two undo each other's change to the amount's visibility, so one cell can be drawn
 * again with a different kind of gift.
 */
using System.Globalization;
using System.Numerics;
using Common;
using Config;
using Platform;

/// <summary>
/// How a segment of the spin and a day of the check-in draw their gift: the currency's picture with the amount, or
/// the chest's, avatar's or frame's picture without one, each kind at its own size. xGem and keys keep what the
/// cell showed.
/// </summary>
public readonly record struct RewardGiftPicture(Vector2 CurrencySize, Vector2 ChestSize, Vector2 ItemSize)
{
    public static readonly RewardGiftPicture Spin = new(new Vector2(80, 80), new Vector2(150, 150), new Vector2(100, 100));

    public static readonly RewardGiftPicture Calendar = new(new Vector2(128, 128), new Vector2(200, 200), new Vector2(100, 100));

    public void Render(GiftItem gift, Image? picture, Text? amount)
    {
        // Without a loaded config there are no sprites to look up, so the cell stays exactly as it
        // was.
        if (GameManager.Instance?.ConfigGame is not { } config) return;
        switch (gift.GiftType)
        {
            case GiftType.Coin:
                ShowCurrency(config, picture, amount, UserCurrencyType.Coin, Utility.CurrencyToString(gift.Value));
                break;
            case GiftType.Gem:
                // The invariant culture keeps the grouping the same on every device: 12500 reads
                // "12,500".
                ShowCurrency(config, picture, amount, UserCurrencyType.Gem, gift.Value.ToString("N0", CultureInfo.InvariantCulture));
                break;
            case GiftType.Exp:
                ShowCurrency(config, picture, amount, UserCurrencyType.Exp, gift.Value.ToString("N0", CultureInfo.InvariantCulture));
                break;
            case GiftType.Chest:
                // For chests, avatars and frames gift.Value is a row id, not a quantity; a missing
                // table or row yields a null sprite.
                ShowItem(picture, amount, config.ShopChestPackConfig?.GetItemById(gift.Value)?.GetSprite(), ChestSize);
                break;
            case GiftType.AvatarItem:
                ShowItem(picture, amount, config.AvatarItemConfig?.GetItemById(gift.Value)?.GetSprite(), ItemSize);
                break;
            case GiftType.FrameItem:
                ShowItem(picture, amount, config.FrameItemConfig?.GetItemById(gift.Value)?.GetSprite(), ItemSize);
                break;
        }
    }

    private void ShowCurrency(ConfigGame config, Image? picture, Text? amount, UserCurrencyType type, string text)
    {
        if (picture != null)
        {
            // The enum's number is the index, so CurrencySprs must stay in the order of
            // UserCurrencyType.
            picture.Sprite = config.CurrencySprs[(int)type];
            picture.Node.SizeDelta = CurrencySize;
        }
        if (amount != null)
        {
            amount.Node.SetActive(true);
            amount.Content = text;
        }
    }

    private static void ShowItem(Image? picture, Text? amount, Sprite? sprite, Vector2 size)
    {
        if (picture != null)
        {
            // A null sprite leaves the previous picture in place, though the new size still
            // applies.
            if (sprite != null) picture.Sprite = sprite;
            picture.Node.SizeDelta = size;
        }
        amount?.Node.SetActive(false);
    }
}
