// SEAM: the members of the first edition's main screen that the entry calls. The main screen's part replaces
// them with the real ones (and deletes this file).

/// <summary>SEAM (main screen): the screen's instance while it exists, and its play-now tab.</summary>
public partial class UIMainScreenView
{
    public static UIMainScreenView? Instance { get; set; }

    public void PressPlayNow()
    {
    }
}
