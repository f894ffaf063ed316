using Platform;
using Tavrin.MiniUI;

/// <summary>
/// The emoji picker under a chat line: one button per configured emoji, made once. A press hands the cell to the
/// panel that owns the picker, which adds its code to its own chat field.
/// </summary>
public partial class UISocialEmojiController : Behaviour
{
    public UISocialEmojiItemController? cellItem;

    /// <summary>The cells; it may hold cells placed in the layout.</summary>
    public List<UISocialEmojiItemController> uiSocialEmojiItemControllerLst = new();

    /// <summary>The owner's insertion handler, bound in the owner's layout.</summary>
    public Action<UISocialEmojiItemController>? onPressItem;

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    protected override void OnCreated()
    {
        if (cellItem != null && cellItem.Node.ActiveSelf) cellItem.Node.SetActive(false);
    }

    /// <summary>The cells are made once, in the configuration's order; cells beyond the emojis hide.</summary>
    protected override void OnFirstFrame()
    {
        if (!GameManager.IsExists || cellItem == null) return;
        var emojis = GameManager.Instance?.ConfigGame?.EmojiItems ?? [];
        while (uiSocialEmojiItemControllerLst.Count < emojis.Length)
            uiSocialEmojiItemControllerLst.Add(Node.Instantiate(cellItem, cellItem.Node.Parent));
        for (int i = 0; i < uiSocialEmojiItemControllerLst.Count; i++)
        {
            var cell = uiSocialEmojiItemControllerLst[i];
            cell.picker = this;
            cell.Item = i < emojis.Length ? emojis[i] : null;
        }

        Arrange();
    }

    /// <summary>The cells in rows from the top left, as many to a row as the panel's width holds.</summary>
    private void Arrange()
    {
        var grid = cellItem?.Node.Parent;
        if (grid == null) return;
        float step = ButtonSize + ButtonGap;
        int columns = Math.Max(1, (int)((grid.Width + ButtonGap) / step));
        for (int i = 0; i < uiSocialEmojiItemControllerLst.Count; i++)
            uiSocialEmojiItemControllerLst[i].Node.AnchoredPosition = new System.Numerics.Vector2(i % columns * step, -(i / columns) * step);
    }

    public void PressItem(UISocialEmojiItemController cell) => onPressItem?.Invoke(cell);
}

/// <summary>One emoji button of the picker; without an item it hides.</summary>
public class UISocialEmojiItemController : UIItemController<Config.EmojiItem>
{
    public UISocialEmojiController? picker;
    public Image? mainImg;

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        Node.SetActive(item != null);
        if (mainImg != null && item != null) mainImg.Sprite = item.Spr;
    }

    public void PressMain() => picker?.PressItem(this);
}
