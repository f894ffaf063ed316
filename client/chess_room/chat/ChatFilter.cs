/// <summary>The ban-word mask of chat texts: each text of the "BanChatConfig" table, in table order, becomes "***".</summary>
public static class ChatFilter
{
    public const string Mask = "***";

    /// <summary>The text with every ban word masked; unchanged without the application root or its table.</summary>
    public static string Apply(string text)
    {
        if (!GameManager.IsExists || GameManager.Instance?.ConfigGame?.BanChatConfig is not { } table) return text;
        foreach (var word in table.Items)
        {
            // an empty entry would match everywhere
            if (!string.IsNullOrEmpty(word)) text = text.Replace(word, Mask, StringComparison.Ordinal);
        }
        return text;
    }
}
