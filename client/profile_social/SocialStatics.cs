/// <summary>Test reset of the social screens' process-wide state.</summary>
public static class SocialStatics
{
    public static void Reset()
    {
        UISocialButtonController.ResetStaticsForTests();
        UIMailBoxDetailController.MailBaseItemDic = new(StringComparer.Ordinal);
        UISocialFriendFriendController.OnUpdateDisplayNameItem = null;
    }
}
