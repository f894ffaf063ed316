using Platform;

/// <summary>The second edition's tab caption colours, which its lobby borrows; the social popup is another part of this class.</summary>
public partial class RQ_UISocialPopup
{
    public static readonly Color buttonActiveNameColor = Color.FromBytes(96, 76, 47);
    public static readonly Color buttonInactiveNameColor = Color.White;
}
