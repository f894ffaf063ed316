using Common;

/// <summary>
/// What the two editions' loading screens do differently; everything else is one class. The second edition is
/// Vietnamese only and has no account sign-in or registration.
/// </summary>
public sealed record LoadingEditionProfile
{
    /// <summary>The stored language, else the device's, with the first-start chooser; off: always Vietnamese, no chooser.</summary>
    public bool UsesStoredLanguage { get; init; }

    /// <summary>Sound levels and music set before the first bar step; off: after it, right before the connection.</summary>
    public bool SoundBeforeFirstStep { get; init; }

    /// <summary>The title rises to y 640 when the sign-in panel appears.</summary>
    public bool MovesTitle { get; init; }

    /// <summary>User-name and password fields, the sign-in and the registration buttons.</summary>
    public bool HasAccountSignIn { get; init; }

    /// <summary>A button that opens the terms page.</summary>
    public bool HasTermsButton { get; init; }

    /// <summary>The stored methods the end of the start-up signs in with (the others leave the panel to the player).</summary>
    public IReadOnlySet<UILoadingView.LoginType> AutoSignIn { get; init; } = new HashSet<UILoadingView.LoginType>();

    public static readonly LoadingEditionProfile First = new()
    {
        UsesStoredLanguage = true,
        SoundBeforeFirstStep = true,
        MovesTitle = true,
        HasAccountSignIn = true,
        AutoSignIn = new HashSet<UILoadingView.LoginType>
        {
            UILoadingView.LoginType.DeviceInfo, UILoadingView.LoginType.Account, UILoadingView.LoginType.Facebook, UILoadingView.LoginType.Apple,
        },
    };

    public static readonly LoadingEditionProfile Second = new()
    {
        HasTermsButton = true,
        AutoSignIn = new HashSet<UILoadingView.LoginType>
        {
            UILoadingView.LoginType.DeviceInfo, UILoadingView.LoginType.Facebook, UILoadingView.LoginType.Apple,
        },
    };

    public static LoadingEditionProfile For(ChineseChessSkinType edition) => edition == ChineseChessSkinType.DIZuvo ? Second : First;
}
