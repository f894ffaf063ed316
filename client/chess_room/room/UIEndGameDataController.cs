using System.Globalization;
using Platform;

/// <summary>
/// A seat's end-of-game row: the coin, rating and experience gains rising into place over 2 s and hiding
/// themselves 4 s later. A gain of -1 is not shown; 0 or more gets a plus.
/// </summary>
public partial class UIEndGameDataController : Behaviour
{
    public const float TIME_OUT = 4f;
    public const float StartHeight = -166f;
    public const float EndHeight = -80f;
    public const float RiseSeconds = 2f;

    public Text? coinTxt;
    public Text? mmrTxt;
    public Text? expTxt;
    public Node? coinGroup;
    public Node? mmrGroup;
    public Node? expGroup;

    public double timer;

    public void Show(int coin, int mmr, int exp)
    {
        Node.SetActive(true);
        Node.KillTweens(complete: true);
        var p = Node.LocalPosition;
        Node.LocalPosition = new System.Numerics.Vector3(p.X, StartHeight, p.Z);
        Node.LocalMoveYTo(EndHeight, RiseSeconds);
        timer = Time.TimeSinceStart + TIME_OUT;
        Group(coinGroup, coinTxt, coin, gain => Utility.CurrencyToString(gain));
        Group(mmrGroup, mmrTxt, mmr, gain => gain.ToString("N0", CultureInfo.InvariantCulture));
        Group(expGroup, expTxt, exp, gain => gain.ToString("N0", CultureInfo.InvariantCulture));
    }

    public void Hide()
    {
        Node.SetActive(false);
        Node.KillTweens(complete: true);
    }

    protected override void OnFrame()
    {
        if (Time.TimeSinceStart > timer) Hide();
    }

    private static void Group(Node? group, Text? text, int gain, Func<int, string> format)
    {
        group?.SetActive(gain != -1);
        if (gain == -1 || text == null) return;
        text.Content = (gain >= 0 ? "+" : string.Empty) + format(gain);
    }
}
