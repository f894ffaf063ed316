using Platform;

/// <summary>One reset for the entry's process-wide state (tests).</summary>
public static class EntryStatics
{
    public static void Reset()
    {
        UITempAndPolicyPopup.ResetForTests();
        WebPageView.Fetcher = null;
    }
}
