using Common;
using Platform;

/// <summary>
/// The three board buttons over the leaderboard panel (coins, rating, daily rating): the chosen one is not
/// pressable and its caption takes the chosen colour. The play-now tab and the second edition's main screen
/// carry one each.
/// </summary>
public partial class LeaderboardBoards : Behaviour
{
    public static readonly Color whiteColor = Color.White;
    public static readonly Color grayColor = Color.FromBytes(156, 156, 156);

    public Button?[] leaderboardBtns = [];
    public Text?[] leaderboardTxts = [];
    public UIMainScreenLeaderboardController? uiMainScreenLeaderboardController;

    /// <summary>The kit's tab bar the buttons belong to, painted to follow the chosen board.</summary>
    public Tavrin.MiniUI.TabBar? tabBar;

    /// <summary>Captions of the chosen board and of the others (the second edition: black on white).</summary>
    public Color chosenCaption = whiteColor;
    public Color otherCaption = grayColor;

    public void PressTopCoin() => Select(0, UserCurrencyType.Coin);

    public void PressTopMMR() => Select(1, UserCurrencyType.MMR);

    public void PressTopDailyMMR() => Select(2, UserCurrencyType.DailyMMR);

    private void Select(int index, UserCurrencyType kind)
    {
        tabBar?.SetSelectedWithoutNotify(index);
        for (var i = 0; i < leaderboardBtns.Length; i++)
        {
            if (leaderboardBtns[i] is { } button) button.Interactable = i != index;
        }

        for (var i = 0; i < leaderboardTxts.Length; i++)
        {
            if (leaderboardTxts[i] is { } caption) caption.Color = i == index ? chosenCaption : otherCaption;
        }

        uiMainScreenLeaderboardController?.ShowLeaderboard(kind);
    }

    /// <summary>
    /// Shows the board chosen last again: coins when the coin button is the chosen one; otherwise the daily
    /// board while the rating button is pressable (as at the first show), else the rating board.
    /// </summary>
    public void Reselect()
    {
        if (leaderboardBtns.Length < 2) return;
        if (leaderboardBtns[0] is { Interactable: false }) PressTopCoin();
        else if (leaderboardBtns[1] is { Interactable: true }) PressTopDailyMMR();
        else PressTopMMR();
    }
}
