using Config;
using Platform;
using Tavrin.MiniUI;

/// <summary>The emoji picker of the chat panels: one button per configured emoji; a tap adds its code to the chat line.</summary>
public partial class UISocialEmojiController : Behaviour
{
    public UISocialEmojiItemController? itemTemplate;
    public UIInroomChatController? uiInroomChatController;
    public List<UISocialEmojiItemController> items = new();

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    /// <summary>The buttons are made once, from the configuration's emoji list; surplus buttons hide.</summary>
    protected override void OnFirstFrame()
    {
        var emojis = GameManager.IsExists ? GameManager.Instance?.ConfigGame?.EmojiItems ?? [] : [];
        if (itemTemplate == null) return;
        itemTemplate.Node.SetActive(false);
        while (items.Count < emojis.Length) items.Add(Node.Instantiate(itemTemplate, itemTemplate.Node.Parent));
        for (int i = 0; i < items.Count; i++)
        {
            items[i].uiInroomChatController = uiInroomChatController;
            items[i].Item = i < emojis.Length ? emojis[i] : null;
        }
        Arrange();
    }

    /// <summary>The buttons in rows from the top left, as many to a row as the panel's width holds.</summary>
    private void Arrange()
    {
        var grid = itemTemplate?.Node.Parent;
        if (grid == null) return;
        float step = ButtonSize + ButtonGap;
        int columns = Math.Max(1, (int)((grid.Width + ButtonGap) / step));
        for (int i = 0; i < items.Count; i++)
            items[i].Node.AnchoredPosition = new System.Numerics.Vector2(i % columns * step, -(i / columns) * step);
    }
}

/// <summary>One emoji button of the picker.</summary>
public partial class UISocialEmojiItemController : Behaviour
{
    public UIInroomChatController? uiInroomChatController;
    public Image? img;

    private EmojiItem? item;

    /// <summary>The emoji shown; none hides the button.</summary>
    public EmojiItem? Item
    {
        get => item;
        set
        {
            item = value;
            Node.SetActive(item != null);
            if (img != null && item != null) img.Sprite = item.Spr;
        }
    }

    public void PressMain() => uiInroomChatController?.PressUISocialEmojiItemController(this);
}
