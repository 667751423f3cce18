using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Net.Http.Headers;

namespace Bhabhi.Server.Replays;

/// <summary>
/// The kept replays over HTTP:
/// <code>
/// GET /replays?room=NAME   -> {room, replays: [{id, family, rule, players, finished, moves, winners, bytes, file}]}, newest first
/// GET /replays/{id}        -> the replay file (application/octet-stream), as a download
/// </code>
/// Like every path but the WebSocket's, these are rate-limited per address (the HTTP guard). A
/// replay never changes once kept, so its answer may be kept by the client (an entity tag, a long
/// max-age); the list changes with every finished match and is not kept.
/// </summary>
public static class ReplayEndpoints
{
    public const string Prefix = "/replays";

    /// <summary>The media type of a replay file.</summary>
    public const string MediaType = "application/octet-stream";

    public sealed record ReplayEntry(long Id, string Family, string? Rule, IReadOnlyList<string> Players, DateTimeOffset Finished,
        int Moves, IReadOnlyList<int> Winners, int Bytes, string File);

    public sealed record ReplayList(string Room, IReadOnlyList<ReplayEntry> Replays);

    public static WebApplication MapReplays(this WebApplication app)
    {
        var shelf = app.Services.GetRequiredService<RoomServer>().Replays;
        app.MapGet(Prefix, (HttpContext http, string? room) =>
        {
            if (string.IsNullOrEmpty(room))
                return Results.Json(new { error = "room-missing", message = "Name the room: /replays?room=NAME." }, statusCode: StatusCodes.Status400BadRequest);
            http.Response.Headers[HeaderNames.CacheControl] = "no-cache";
            var entries = shelf.Of(room).Select(r => new ReplayEntry(r.Id, r.Family, r.Rule, r.Players, r.Finished, r.Moves, r.Winners, r.File.Length, r.FileName)).ToList();
            return Results.Json(new ReplayList(room, entries));
        });
        app.MapGet(Prefix + "/{id:long}", (HttpContext http, long id) =>
        {
            if (shelf.Find(id) is not { } replay)
                return Results.Json(new { error = "no-replay", message = $"No replay {id} is kept (the server keeps the last few of each room)." }, statusCode: StatusCodes.Status404NotFound);
            var tag = new EntityTagHeaderValue($"\"replay-{replay.Id}\"");
            http.Response.Headers[HeaderNames.CacheControl] = "public, max-age=86400, immutable";
            if (http.Request.Headers.IfNoneMatch.Any(v => v == tag.Tag.Value))
            {
                http.Response.Headers[HeaderNames.ETag] = tag.Tag.Value;
                return Results.StatusCode(StatusCodes.Status304NotModified);
            }
            return Results.File(replay.File, MediaType, replay.FileName, entityTag: tag);
        });
        return app;
    }
}
