/*
 * Turns HTTP requests into calls on the server's identity provider and reads from its pages
 * folder. Map resolves both up front and the route handlers capture them. The token route takes
 * its clock from the server state, and the page route answers with a file or 404.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Networking;

namespace LocalServer.Entry;

/// <summary>
/// HTTPS paths of the entry: the identity provider's identity list and token issue ("/idp/identities",
/// "/idp/token"), and the web pages the client's web view shows ("/pages/&lt;name&gt;.html" from the static folder's
/// pages/, plain names only).
/// </summary>
public static partial class EntryEndpoints
{
    [GeneratedRegex("^[A-Za-z0-9_-]+\\.html$", RegexOptions.CultureInvariant)]
    private static partial Regex PageName();

    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        // Creates the server's entry services if none exist yet, which loads or writes the signing
        // key before any request arrives.
        var provider = EntryServices.Of(state).Identities;
        app.MapGet("/idp/identities", () => Json(new DataObject().Add("Identities",
            IdentityProvider.Identities.Select(i => new DataObject().AddString("Id", i.Id).AddString("Name", i.Name)).ToList())));
        // The cast selects the overload that executes the returned IResult; as a plain
        // RequestDelegate the result would be dropped.
        app.MapPost("/idp/token", (Func<HttpContext, Task<IResult>>)(async http =>
        {
            // ReadFormAsync throws on other content types.
            if (!http.Request.HasFormContentType) return Results.BadRequest();
            var form = await http.Request.ReadFormAsync();
            // A missing Id reads as empty, matches no identity and ends in 404.
            var token = provider.Issue(form["Id"].ToString(), state.NowMs, out var expires);
            if (token is null) return Results.NotFound();
            return Json(new DataObject().AddString("AccessToken", token).AddString("UserId", form["Id"].ToString())
                .AddNumber("ExpiresAt", expires));
        }));

        var pages = Path.Combine(state.Options.StaticFolder, "pages");
        app.MapGet("/pages/{name}", (string name) =>
        {
            // "help.html" passes; "../help.html" fails, since dots and separators are not in the
            // name's character set.
            if (!PageName().IsMatch(name)) return Results.NotFound();
            var path = Path.Combine(pages, name);
            return File.Exists(path) ? Results.File(path, "text/html; charset=utf-8") : Results.NotFound();
        });
    }

    private static IResult Json(DataObject data) => Results.Text(data.ToJson(), "application/json");
}
