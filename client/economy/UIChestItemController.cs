/*
 * Turns a gift into what its chest cell shows. OnChangeValue picks a picture, an amount and a
 * backing by gift type, and Show alone writes them to the widgets. BuildTemplate makes the cell
 * that the chest popup keeps inactive and copies, one copy for each gift it has to show.
 */
using System.Globalization;
using Common;
using Config;
using Platform;

/// <summary>A gift thrown out of an opened chest; its <see cref="RootTransf"/> is the part that jumps and flies.</summary>
public class UIChestItemController : UIItemController<GiftItem>
{
    public Image? typeImg;
    public Image? type2Img;
    public Text? valueTxt;
    public Node? rootTransf;

    /// <summary>
    /// Falls back to the cell's own node when no jump part was set, so the popup has a node to
    /// hide, place and animate either way.
    /// </summary>
    public Node RootTransf => rootTransf ?? Node;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame is not { } config) return;
        switch (item.GiftType)
        {
            case GiftType.xGem:
                // The sprite is looked up by the enum's numeric value, so the order of
                // CurrencySprs has to match UserCurrencyType.
                Show(config.CurrencySprs[(int)UserCurrencyType.xGem], item.Value.ToString("N0", CultureInfo.InvariantCulture), config.RewardMainSprs[1]);
                break;
            case GiftType.Coin:
                // Coins use the same formatter as the popup's coin counter; the other currencies
                // are written in full with group separators, so 12500 gems read "12,500".
                Show(config.CurrencySprs[(int)UserCurrencyType.Coin], Utility.CurrencyToString(item.Value), config.RewardMainSprs[3]);
                break;
            case GiftType.Gem:
                Show(config.CurrencySprs[(int)UserCurrencyType.Gem], item.Value.ToString("N0", CultureInfo.InvariantCulture), config.RewardMainSprs[2]);
                break;
            case GiftType.Exp:
                Show(config.CurrencySprs[(int)UserCurrencyType.Exp], item.Value.ToString("N0", CultureInfo.InvariantCulture), config.RewardMainSprs[0]);
                break;
            case GiftType.AvatarItem:
                var avatars = config.AvatarItemConfig;
                // Value is an item id here, not a quantity, so no amount is passed. An unknown id
                // falls back to the picture of item 0.
                Show((avatars?.GetItemById(item.Value) ?? avatars?.GetItemById(0))?.GetSprite(), null, config.RewardMainSprs[2]);
                break;
            case GiftType.FrameItem:
                var frames = config.FrameItemConfig;
                Show((frames?.GetItemById(item.Value) ?? frames?.GetItemById(0))?.GetSprite(), null, config.RewardMainSprs[2]);
                break;
                // chests and keys keep what the cell showed
        }
    }

    private void Show(Sprite? picture, string? amount, Sprite? background)
    {
        if (typeImg != null)
        {
            GiftCellLayout.SetPicture(typeImg, picture);
            // A null amount means a gift without a number, which gets the second picture size and
            // has its text hidden.
            typeImg.Node.SizeDelta = amount != null ? UIGiftItemController.VECTOR2_TYPE_0 : UIGiftItemController.VECTOR2_TYPE_1;
        }
        if (valueTxt != null)
        {
            GiftCellLayout.ShowValue(valueTxt, amount != null);
            if (amount != null) valueTxt.Content = amount;
        }
        if (type2Img != null) type2Img.Sprite = background;
    }

    public static UIChestItemController BuildTemplate()
    {
        var parts = GiftCellLayout.Build("UIChestItemController");
        var cell = parts.Root.AddBehaviour<UIChestItemController>();
        cell.type2Img = parts.Main;
        cell.typeImg = parts.Gift;
        cell.valueTxt = parts.Value;
        cell.rootTransf = parts.Jump;
        return cell;
    }
}
