using System.Numerics;
using Common;
using Config;
using Platform;
using Tavrin.MiniPopup;

/// <summary>
/// A grid of the chooser: the item table's rows that are not withheld, the free and owned ones first (each group
/// in table order), in cells made on demand and reused. It fills 0.1 s after it is shown, behind its indicator,
/// and marks the cell of the player's current choice.
/// </summary>
public abstract class UIChooserGrid<TRow, TCell> : Behaviour where TRow : ConfigItem where TCell : UIItemController<TRow>
{
    public const double FillDelaySeconds = 0.1;

    public UIChangeAvatarPopup? uiChangeAvatarPopup;
    public TCell? cellItem;
    public ScrollView? scrollRect;
    public UILoadingController? uiLoadingController;

    /// <summary>Grid geometry of the cells inside the scroll content.</summary>
    public int columns = 4;
    public float cellSize = 200;
    public float cellSpacing = 24;

    protected readonly List<TCell> cells = new();

    /// <summary>Places taken at the start of the grid by fixed cells of the layout.</summary>
    protected virtual int LeadingCells => 0;

    protected static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    protected override void OnCreated() => cellItem?.Node.SetActive(false);

    /// <summary>Shows the grid and fills it a moment later.</summary>
    public virtual void Show()
    {
        Node.SetActive(true);
        uiLoadingController?.Show("");
        ScheduleCall(FillDelaySeconds, Fill);
    }

    public void Hide() => Node.SetActive(false);

    /// <summary>The rows in grid order: withheld rows left out, free or owned ones first, each group in table order.</summary>
    public static List<T> Order<T>(IEnumerable<T> rows, IReadOnlyCollection<int> owned, Func<T, bool> isRepair, Func<T, bool> isFree)
        where T : ConfigItem =>
        rows.Where(r => !isRepair(r)).OrderBy(r => isFree(r) || owned.Contains(r.Id) ? 0 : 1).ToList();

    protected abstract List<TRow> Rows(ApplicationUser user);

    /// <summary>Marks the fixed cells before the rows are given out.</summary>
    protected virtual void ChooseLeading(ApplicationUser user)
    {
    }

    /// <summary>Whether the row is the player's current one (its cell is chosen).</summary>
    protected abstract bool IsCurrent(ApplicationUser user, TRow row);

    protected abstract void Choose(TCell cell);

    public void Fill()
    {
        var user = Me;
        if (user == null || cellItem == null)
        {
            uiLoadingController?.Hide();
            return;
        }
        var rows = Rows(user);
        while (cells.Count < rows.Count)
        {
            var copy = Node.Instantiate(cellItem, cellItem.Node.Parent);
            copy.Node.Name = cellItem.Node.Name + cells.Count;
            cells.Add(copy);
        }
        ChooseLeading(user);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            Place(cell.Node, LeadingCells + i);
            cell.Item = i < rows.Count ? rows[i] : null;
            if (i < rows.Count && IsCurrent(user, rows[i])) Choose(cell);
        }
        var content = scrollRect?.Content;
        if (content != null)
        {
            int count = LeadingCells + rows.Count;
            int lines = (count + columns - 1) / columns;
            content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(0, lines * (cellSize + cellSpacing) - cellSpacing));
        }
        uiLoadingController?.Hide();
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>Puts a cell at a grid place, rows from the top, the grid centred across the content.</summary>
    public void Place(Node cell, int index)
    {
        float width = columns * cellSize + (columns - 1) * cellSpacing;
        int column = index % columns;
        int line = index / columns;
        cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1);
        cell.Pivot = new Vector2(0.5f, 1);
        cell.SizeDelta = new Vector2(cellSize, cellSize);
        cell.AnchoredPosition = new Vector2(-width / 2 + cellSize / 2 + column * (cellSize + cellSpacing), -line * (cellSize + cellSpacing));
    }
}

/// <summary>The avatar grid, with the social-network cell in front of the table's avatars.</summary>
public class UIChangeAvatarController : UIChooserGrid<AvatarItem, UIChangeAvatarItemController>
{
    /// <summary>The social cell's picture while no social account is linked.</summary>
    public Sprite? fbSpr;
    public UIChangeAvatarItemController? facebookAvatarItemController;

    /// <summary>The social picture of the linked account, owned by the grid for its social cell.</summary>
    public UserAvatar fbUserAvatar = new() { AvatarType = UserAvatarType.Facebook };

    public List<UIChangeAvatarItemController> uIChangeAvatarItemControllerLst => cells;

    protected override int LeadingCells => facebookAvatarItemController != null ? 1 : 0;

    private static bool IsLinked(ApplicationUser user) => user.UserExternal.FacebookId.Length > 0;

    public override void Show()
    {
        base.Show();
        if (facebookAvatarItemController != null) Place(facebookAvatarItemController.Node, 0);
        var user = Me;
        if (user == null) return;
        var placeholder = fbSpr ?? UserPictures.Service?.DefaultSocialPicture;
        if (!IsLinked(user))
        {
            SetSocialPicture(placeholder);
            return;
        }
        var id = user.UserExternal.FacebookId;
        if (id != fbUserAvatar.Value || ReferenceEquals(fbUserAvatar.ResolvedSpr, placeholder) || fbUserAvatar.ResolvedSpr == null)
            fbUserAvatar.Value = id;
        fbUserAvatar.OnUpdateTexture -= OnSocialPicture;
        fbUserAvatar.OnUpdateTexture += OnSocialPicture;
        OnSocialPicture();
    }

    protected override void OnDisabled()
    {
        fbUserAvatar.OnUpdateTexture -= OnSocialPicture;
        base.OnDisabled();
    }

    private void OnSocialPicture() => SetSocialPicture(fbUserAvatar.Spr);

    private void SetSocialPicture(Sprite? sprite)
    {
        if (facebookAvatarItemController?.avatarImg is { } image) image.Sprite = sprite;
    }

    protected override List<AvatarItem> Rows(ApplicationUser user) =>
        Order(GameManager.Instance?.ConfigGame?.AvatarItemConfig?.Items ?? [], user.AvatarItem, r => r.IsRepair, r => r.IsFree);

    protected override void ChooseLeading(ApplicationUser user)
    {
        if (IsLinked(user) && user.UserAvatar.AvatarType == UserAvatarType.Facebook && facebookAvatarItemController != null)
            Choose(facebookAvatarItemController);
    }

    protected override bool IsCurrent(ApplicationUser user, AvatarItem row) =>
        user.UserAvatar.AvatarType == UserAvatarType.Basic && user.UserAvatar.Value == row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Choose(UIChangeAvatarItemController cell) => uiChangeAvatarPopup?.PressChooseAvatar(cell);
}

/// <summary>The frame grid.</summary>
public class UIChangeFrameController : UIChooserGrid<FrameItem, UIChangeFrameItemController>
{
    public List<UIChangeFrameItemController> uIChangeFrameItemControllerLst => cells;

    protected override List<FrameItem> Rows(ApplicationUser user) =>
        Order(GameManager.Instance?.ConfigGame?.FrameItemConfig?.Items ?? [], user.FrameItem, r => r.IsRepair, r => r.IsFree);

    protected override bool IsCurrent(ApplicationUser user, FrameItem row) => user.UserFrame.Value == row.Id;

    protected override void Choose(UIChangeFrameItemController cell) => uiChangeAvatarPopup?.PressChooseFrame(cell);
}

/// <summary>
/// A chooser cell: the row's picture, a lock for rows neither free nor owned, and the highlight of the chosen
/// cell (its alpha only). No row hides the cell.
/// </summary>
public abstract class UIChooserCell<TRow> : UIItemController<TRow> where TRow : ConfigItem
{
    public Image? selectImg;
    public Node? lockTransf;

    protected abstract Image? Picture { get; }

    protected abstract IReadOnlyCollection<int>? Owned { get; }

    protected abstract bool IsFree(TRow row);

    protected abstract Sprite? SpriteOf(TRow row);

    protected virtual bool KeepsOwnPicture => false;

    protected override void OnChangeValue()
    {
        Node.SetActive(item != null);
        if (item == null) return;
        if (Picture != null && !KeepsOwnPicture) Picture.Sprite = SpriteOf(item);
        lockTransf?.SetActive(!IsFree(item) && !(Owned?.Contains(item.Id) ?? false));
    }

    public void SetSelected(bool selected)
    {
        if (selectImg != null) selectImg.Alpha = selected ? 1 : 0;
    }

    /// <summary>Whether the row can be worn: free or owned (a cell without a row, the social cell, always can).</summary>
    public bool IsUsable => item == null || IsFree(item) || (Owned?.Contains(item.Id) ?? false);

    protected static ApplicationUser? Me => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;
}

public class UIChangeAvatarItemController : UIChooserCell<AvatarItem>
{
    public bool isFacebook;
    public Image? avatarImg;

    public bool IsFacebook => isFacebook;

    public Image? AvatarImg => avatarImg;

    public Image? selectAvatarImg { get => selectImg; set => selectImg = value; }

    protected override Image? Picture => avatarImg;

    protected override IReadOnlyCollection<int>? Owned => Me?.AvatarItem;

    protected override bool IsFree(AvatarItem row) => row.IsFree;

    protected override Sprite? SpriteOf(AvatarItem row) => row.GetSprite();

    protected override bool KeepsOwnPicture => isFacebook;

    public void Press() => Node.GetBehaviourInParent<UIChangeAvatarPopup>()?.PressChooseAvatar(this);
}

public class UIChangeFrameItemController : UIChooserCell<FrameItem>
{
    public Image? frameImg;

    public Image? FrameImg => frameImg;

    public Image? selectFrameImg { get => selectImg; set => selectImg = value; }

    protected override Image? Picture => frameImg;

    protected override IReadOnlyCollection<int>? Owned => Me?.FrameItem;

    protected override bool IsFree(FrameItem row) => row.IsFree;

    protected override Sprite? SpriteOf(FrameItem row) => row.GetSprite();

    public void Press() => Node.GetBehaviourInParent<UIChangeAvatarPopup>()?.PressChooseFrame(this);
}
