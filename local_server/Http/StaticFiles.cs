using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace LocalServer.Http;

/// <summary>
/// The static file host and the picture endpoints of the preview mode: asset packages, localization files and
/// the profile pictures of the seeded accounts. Only plain names that exist in their folder are served, so no
/// request text picks a path outside it.
/// </summary>
public static partial class StaticFiles
{
    [GeneratedRegex("^[A-Za-z0-9_-]+(\\.[A-Za-z0-9]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();

    /// <summary>Storage pictures by file name: the seeded staff account's avatar.</summary>
    public static readonly IReadOnlyDictionary<string, string> StoragePictures = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Accounts.StaffAccounts.PictureFile] = "3.png",
    };

    public const int LargePictureWidth = 200;

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        string root = state.Options.StaticFolder;
        app.MapGet("/static/AssetBundle/{mode}/{platform}/{name}", (string mode, string platform, string name) =>
            mode is "Preview" or "Live" && platform == "PC"
                ? Serve(Path.Combine(root, "packages"), name, "application/zip")
                : Results.NotFound());
        app.MapGet("/static/Localization/{file}", (string file) =>
            file.EndsWith(".xml", StringComparison.Ordinal)
                ? Serve(Path.Combine(root, "localization"), file, "application/xml")
                : Results.NotFound());
        app.MapGet("/storage/v0/b/{bucket}/o/{file}", (string bucket, string file) =>
            StoragePictures.TryGetValue(file, out var picture)
                ? Serve(Path.Combine(root, "pictures", "avatar"), picture, "image/png")
                : Results.NotFound());
        // social pictures by the numbers the seeded accounts use; any other id is unknown
        // a width of 200 or more asks for the large picture (the avatar viewer's), served where one exists
        app.MapGet("/social/{id}/picture", (string id, int? width) =>
            int.TryParse(id, out var n) && n is >= 0 and < 12
                ? Serve(Path.Combine(root, "pictures", "avatar", width >= LargePictureWidth && File.Exists(
                    Path.Combine(root, "pictures", "avatar", "large", n + ".png")) ? "large" : string.Empty), n + ".png", "image/png")
                : Results.NotFound());
    }

    private static IResult Serve(string folder, string name, string contentType)
    {
        if (!PlainName().IsMatch(name))
        {
            return Results.NotFound();
        }

        var path = Path.Combine(folder, name);
        return File.Exists(path) ? Results.File(path, contentType) : Results.NotFound();
    }
}
