/// <summary>Screen template names.</summary>
public static class UIViewConstanceId
{
    /// <summary>
    /// Value and identifier are spelled alike here, but renaming the identifier leaves the string
    /// unchanged.
    /// </summary>
    public const string UIMainScreenView = "UIMainScreenView";
    public const string UILobbyView = "UILobbyView";
    public const string UIInroomView = "UIInroomView";
    public const string UILoadingView = "UILoadingView";
}
