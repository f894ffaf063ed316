using System.Text;

namespace Helper;

/// <summary>The password digest every password goes through before it leaves the client.</summary>
public static class MD5
{
    /// <summary>
    /// Lower-case hexadecimal MD5 of the text's ASCII bytes. Characters outside ASCII become "?" so that
    /// digests of existing accounts stay the same; new-password forms refuse such characters up front.
    /// </summary>
    public static string CreateMD5Hash(string? input)
    {
        var bytes = Encoding.ASCII.GetBytes(input ?? string.Empty);
        var hash = System.Security.Cryptography.MD5.HashData(bytes);
        return Convert.ToHexStringLower(hash);
    }
}
