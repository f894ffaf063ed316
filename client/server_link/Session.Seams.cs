using Platform;
using Tavrin;

// SEAM: members of later parts that the session operations call by their own names. Each stand-in does the
// least its caller needs; the part that owns the class replaces it (and deletes this file).

/// <summary>SEAM (social login): signs the platform's social login out when it is signed in.</summary>
public partial class FacebookManager
{
    public static void Logout()
    {
        var social = PlatformServices.SocialLogin;
        if (social is { IsLoggedIn: true }) social.LogOut();
    }
}
