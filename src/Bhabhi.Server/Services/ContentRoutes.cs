using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Bhabhi.Server.Services;

/// <summary>
/// The content the game downloads (picture bundles, the quotations list) as static files under
/// <see cref="Prefix"/>, with a max-age, an entity tag and a last-modified date so a client can
/// keep a copy and ask again cheaply. Only files inside the content folder are ever served
/// (<see cref="ContentFiles"/>: no symbolic links, no folders).
/// </summary>
public static class ContentRoutes
{
    public const string Prefix = "/content";

    public static WebApplication MapContent(this WebApplication app, GameServicesOptions options)
    {
        string folder = options.ResolvedContentPath;
        if (!Directory.Exists(folder))
        {
            app.Logger.LogWarning("No content folder at {Folder}; {Prefix} serves nothing.", folder, Prefix);
            return app;
        }
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".zip"] = "application/zip";
        long maxAge = (long)options.ContentMaxAge.TotalSeconds;
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContentFiles(folder),
            RequestPath = Prefix,
            ContentTypeProvider = types,
            // The folder holds only what is published; a bundle at a fixed path has no extension.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = file => file.Context.Response.Headers[HeaderNames.CacheControl] = $"public, max-age={maxAge}",
        });
        return app;
    }
}
