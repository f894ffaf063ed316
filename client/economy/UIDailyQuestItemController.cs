/*
 * Draws quest and achievement rows from the player's current data. Assigning an item leads to
 * OnChangeValue, which subscribes to language changes and calls the row's ShowData; that method
 * chooses between done, claimable and running and uses the base class's helpers to set the bar,
 * text and button. Pressing the button changes nothing in the row itself: it only passes the row
 * to onReceive, which the popup sets.
 */
using System.Globalization;
using Common;
using Config;
using Platform;
using Tavrin.MiniLocalization;

/// <summary>What a quest row and an achievement row share: the texts, the gifts, the bar and the receive button.</summary>
public abstract class RewardRowBase<T> : UICellViewItemController<T> where T : class
{
    public static readonly Color receiveActiveColor = Color.FromBytes(4, 90, 57);
    public static readonly Color receiveInactiveColor = Color.FromBytes(0, 245, 151);

    public Text? nameKeyTxt;
    public Text? describeKeyTxt;
    public Image? iconImg;
    public Button? receiveBtn;
    public Text? receiveBtnTxt;
    public Text? progressTxt;
    public Image? progressImg;
    public UIGiftItemController? uiGiftItemController;
    public List<UIGiftItemController> uiGiftItemControllerLst = new();

    /// <summary>The popup whose claim the receive button asks for.</summary>
    public Action<RewardRowBase<T>>? onReceive;

    public IReadOnlyList<UIGiftItemController> GiftCells => uiGiftItemControllerLst;

    protected override void OnCreated()
    {
        base.OnCreated();
        uiGiftItemControllerLst = new List<UIGiftItemController>();
        // The template stays hidden and serves only as the source for copies.
        uiGiftItemController?.Node.SetActive(false);
        // The callback is read at the moment of the press, so it may be assigned after the row was
        // created.
        if (receiveBtn != null) receiveBtn.OnClick += () => onReceive?.Invoke(this);
    }

    protected override void OnChangeValue()
    {
        base.OnChangeValue();
        if (item == null)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        // Rows get new items over time; removing first keeps one subscription per row, so a
        // language change redraws it once.
        LocalizationManager.OnUpdateText -= ShowData;
        LocalizationManager.OnUpdateText += ShowData;
        ShowData();
    }

    protected override void RemoveOldAction()
    {
        base.RemoveOldAction();
        LocalizationManager.OnUpdateText -= ShowData;
    }

    /// <summary>
    /// Runs on a new item and again on each language change, so it must be repeatable and must set
    /// everything that an earlier state may have left behind.
    /// </summary>
    public abstract void ShowData();

    /// <summary>
    /// Null when there is no game manager, in which case ShowData leaves the row as it is.
    /// </summary>
    protected static ConfigGame? Config => GameManager.IsExists ? GameManager.Instance?.ConfigGame : null;

    protected static ApplicationUser? Player => GameManager.IsExists ? GameManager.Instance?.DataCenter?.ApplicationUser : null;

    /// <summary>The description with "$count" as a plain number.</summary>
    protected void Describe(string? key, int count)
    {
        if (describeKeyTxt != null)
            describeKeyTxt.Content = LocalizationManager.GetText(key ?? string.Empty).Replace("$count", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>Gift cell i shows gift i; cells are copied from the template as needed, and the rest show nothing.</summary>
    protected void ShowGifts(IReadOnlyList<GiftItem> gifts)
    {
        // Copies are only ever added: a row that once showed 3 gifts keeps 3 cells, and with 1
        // gift the other two receive null.
        while (uiGiftItemControllerLst.Count < gifts.Count && uiGiftItemController != null)
            uiGiftItemControllerLst.Add(Platform.Node.Instantiate(uiGiftItemController, uiGiftItemController.Node.Parent));
        for (int i = 0; i < uiGiftItemControllerLst.Count; i++) uiGiftItemControllerLst[i].Item = i < gifts.Count ? gifts[i] : null;
    }

    /// <summary>
    /// Shows a full bar and an enabled button. This affects the display only; the claim itself is
    /// decided by the server's reply.
    /// </summary>
    protected void Claimable()
    {
        SetBar(1, LocalizationManager.GetText(LocalizationConstanceId.resolve_btn));
        SetButton(true, LocalizationConstanceId.receive_btn);
    }

    /// <summary>
    /// The cast keeps the division from being an integer one: 3 of 10 fills 0.3 and reads "3 / 10".
    /// An amount of zero gives an empty bar instead of a division by zero.
    /// </summary>
    protected void Running(int progress, int amount) =>
        Running(amount > 0 ? (float)progress / amount : 0, progress.ToString("N0", CultureInfo.InvariantCulture) + " / " + amount.ToString("N0", CultureInfo.InvariantCulture));

    protected void Running(float fill, string text)
    {
        SetBar(fill, text);
        SetButton(false, LocalizationConstanceId.receive_btn);
    }

    protected void SetBar(float fill, string text)
    {
        // Clamped because progress may go past the goal.
        if (progressImg != null) progressImg.FillAmount = Math.Clamp(fill, 0, 1);
        if (progressTxt != null) progressTxt.Content = text;
    }

    protected void SetButton(bool interactable, string key)
    {
        if (receiveBtn != null) receiveBtn.Interactable = interactable;
        if (receiveBtnTxt == null) return;
        receiveBtnTxt.Content = LocalizationManager.GetText(key);
        // The label colour follows the button's state, so both must be changed together through
        // this method.
        receiveBtnTxt.Color = interactable ? receiveActiveColor : receiveInactiveColor;
    }
}

/// <summary>A daily quest: what it asks, its gifts, how far the player is, and its receive button.</summary>
public class UIDailyQuestItemController : RewardRowBase<DailyQuestItem>
{
    public override void ShowData()
    {
        if (item == null || Config == null || Player is not { } user) return;
        if (nameKeyTxt != null) nameKeyTxt.Content = LocalizationManager.GetText(item.NameKey ?? string.Empty);
        Describe(item.DescribeKey, item.Amount);
        if (iconImg != null) iconImg.Sprite = item.GetSprite();
        ShowGifts(item.Gifts);
        var quest = user.UserDailyQuest;
        // Done is tested first, because the counter of a received quest may still be at its goal
        // and would make the row look claimable again.
        if (QuestLists.IsDone(item, quest))
        {
            SetButton(false, LocalizationConstanceId.has_receive_title);
            SetBar(1, LocalizationManager.GetText(LocalizationConstanceId.resolve_btn));
            return;
        }
        if (receiveBtnTxt != null) receiveBtnTxt.Content = LocalizationManager.GetText(LocalizationConstanceId.receive_btn);
        // Quest 0 has no goal to reach: it can be claimed whenever it is not yet in the done list.
        if (item.Id == 0)
        {
            Claimable();
        }
        else if (QuestLists.Counter(quest, item.Id) is { } progress)
        {
            // Reaching the goal exactly is enough: with an amount of 5, progress 4 is running and
            // 5 is claimable.
            if (progress < item.Amount) Running(progress, item.Amount);
            else Claimable();
        }
        else if (item.Id == QuestLists.AllDoneQuestId)
        {
            // This quest is judged by the length of the done list, not by a counter. Until that
            // matches, the bar stays empty and the text starts at 0, however many quests are done.
            if (quest.Dones.Length == QuestLists.AllDoneCount) Claimable();
            else Running(0, "0 / " + item.Amount.ToString("N0", CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>An achievement: its current tier's goal, gifts and progress, the tiers taken as stars, and its receive button.</summary>
public class UIAchievementItemController : RewardRowBase<AchievementItem>
{
    public Node? starTransf;
    public Image?[] starImgs = [];
    public Sprite?[] starSprs = new Sprite?[2];

    public override void ShowData()
    {
        if (item == null || Config is not { } config || Player is not { } user) return;
        if (nameKeyTxt != null) nameKeyTxt.Content = LocalizationManager.GetText(item.NameKey ?? string.Empty);
        if (iconImg != null) iconImg.Sprite = item.GetSprite();
        var achievement = user.UserAchievement;
        // No current tier means there is nothing left to claim, so the gifts are cleared and the
        // button is hidden rather than just disabled.
        if (QuestLists.CurrentTier(item, achievement) is not { } tier)
        {
            ShowGifts([]);
            foreach (var star in starImgs)
                if (star != null) star.Sprite = starSprs[1];
            SetBar(1, LocalizationManager.GetText(LocalizationConstanceId.resolve_btn));
            if (receiveBtn != null)
            {
                receiveBtn.Node.SetActive(false);
                receiveBtn.Interactable = false;
            }
            return;
        }
        int goal = tier.Amount;
        if (item.Id == QuestLists.ExperienceAchievementId)
        {
            // The tier's amount is in experience points, but the description speaks of a level, so
            // the goal is converted. The tier's own amount stays as it is for the comparison
            // below.
            config.GetLevel(tier.Amount, out goal, out _, out _);
        }
        Describe(item.DescribeKey, goal);
        // Undoes the hiding above, since the same row may have shown a finished achievement
        // before.
        receiveBtn?.Node.SetActive(true);
        ShowGifts(tier.Gifts);
        if (item.Id is >= 0 and <= 3)
        {
            starTransf?.SetActive(true);
            for (int i = 0; i < starImgs.Length; i++)
                if (starImgs[i] != null) starImgs[i]!.Sprite = starSprs[i < tier.Id ? 0 : 1];
            if (receiveBtnTxt != null) receiveBtnTxt.Content = LocalizationManager.GetText(LocalizationConstanceId.receive_btn);
            // A missing counter is treated as no progress, so the row shows as running instead of
            // failing.
            int progress = QuestLists.Progress(item.Id, achievement, user.UserCurrency.Exp) ?? 0;
            if (progress < tier.Amount) Running(progress, tier.Amount);
            else Claimable();
        }
        else if (item.Id == QuestLists.ExperienceAchievementId)
        {
            starTransf?.SetActive(false);
            if (receiveBtnTxt != null) receiveBtnTxt.Content = LocalizationManager.GetText(LocalizationConstanceId.receive_btn);
            int exp = user.UserCurrency.Exp;
            // Claimability compares raw experience, while the bar below shows levels.
            if (exp < tier.Amount)
            {
                config.GetLevel(exp, out int level, out _, out _);
                // Progress is shown as the current level against the next, not against the tier's
                // goal: level 4 fills 4 / 5 = 0.8 and reads "4 / 5", and level 0 gives an empty
                // bar with "0 / 1".
                Running((float)level / (level + 1), level.ToString("N0", CultureInfo.InvariantCulture) + " / " + (level + 1).ToString("N0", CultureInfo.InvariantCulture));
            }
            else
            {
                Claimable();
            }
        }
    }
}
