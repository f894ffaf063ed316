// SEAM: members of later parts that the session operations call by their own names. Each stand-in does the
// least its caller needs; the part that owns the class replaces it (and deletes this file).

/// <summary>SEAM (store purchases): re-sends a stored purchase receipt; nothing is stored before the store exists.</summary>
public partial class IAPManager
{
    public static void CheckOldReceipt()
    {
    }

    /// <summary>SEAM (store purchases): starts the store once; the start-up sequence calls it after the tables.</summary>
    public static void Init2()
    {
    }
}
