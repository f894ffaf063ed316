using Platform;
using Tavrin;

/// <summary>
/// The menu of the offline room: new game in either mode, cancel, quit. It only closes itself; starting a
/// game is the board's business.
/// </summary>
public partial class MenuPanel : Behaviour
{
    public ChineseChessRoomPopup? chineseChessRoomPopup;

    public void Show() => Node.SetActive(true);

    public void PressNewGameClassic() => Node.SetActive(false);

    public void PressNewGameHide() => Node.SetActive(false);

    public void PressCancel() => Node.SetActive(false);

    public void PressQuit()
    {
        xDebug.Log("PressQuitGame");
        Device.Quit();
    }
}
