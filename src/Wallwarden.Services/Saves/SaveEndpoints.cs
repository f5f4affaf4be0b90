/*
 * Serves the reading and conditional writing of one named save per request. A read returns the
 * save's version as its ETag, and the client sends that back in If-Match when it writes.
 * ExpectedVersion turns the headers into a number, which PutAsync hands to the store; the store
 * compares it and reports either the new version or a conflict. Validation helpers return a
 * problem text or null, and the first problem ends the request.
 */
using System.Globalization;
using Microsoft.Net.Http.Headers;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Saves;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Http;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Saves;

/// <summary>
/// Cloud saves, each player's own: the path names only the save, the player comes from the token,
/// so no request can reach another player's save. Writes are compare-and-swap on the version.
/// </summary>
internal static class SaveEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(Routes.Saves, GetAsync).RequireAuthorization().Produces<SaveResponse>();
        app.MapPut(Routes.Saves, PutAsync).RequireAuthorization().LimitWrites()
            .Accepts<PutSaveRequest>("application/json").Produces<PutSaveResponse>();
    }

    /// <summary>
    /// The version in double quotes, as HTTP wants it: 7 becomes "7". ExpectedVersion strips the
    /// quotes again, so the two must change together.
    /// </summary>
    public static string ETag(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    private static async Task<IResult> GetAsync(string name, HttpContext http, IServiceStore store)
    {
        if (Validation.SaveName(name) is { } problem) return ServiceJson.Error(ErrorCodes.InvalidRequest, problem);
        var save = await store.GetSaveAsync(http.User.PlayerId(), name, http.RequestAborted).ConfigureAwait(false);
        if (save is null) return ServiceJson.Error(ErrorCodes.NotFound, $"No save named '{name}'.");
        http.Response.Headers.ETag = ETag(save.Version);
        return Results.Json(new SaveResponse(save.Name, save.Data, save.Version, save.PlayedSeconds, save.UpdatedAt), ServiceJson.Options);
    }

    private static async Task<IResult> PutAsync(string name, HttpContext http, IServiceStore store, ServicesOptions options)
    {
        if (Validation.SaveName(name) is { } badName) return ServiceJson.Error(ErrorCodes.InvalidRequest, badName);
        // Settled before the body is read, so a write with a missing or unreadable precondition is
        // refused without parsing up to a whole save.
        var expected = ExpectedVersion(http.Request);
        if (expected is null)
            return ServiceJson.Error(ErrorCodes.PreconditionRequired, "Send If-Match with the version read, or If-None-Match: * for a first write.");
        if (expected < 0) return ServiceJson.Error(ErrorCodes.InvalidRequest, "If-Match must hold one version number.");
        var (body, error) = await ServiceJson.ReadAsync<PutSaveRequest>(http.Request, ServiceJson.SaveBody).ConfigureAwait(false);
        if (error is not null) return error;
        // Must come before the size check and its message, which use data directly.
        if (Validation.SaveData(body!.data) is { } badData) return ServiceJson.Error(ErrorCodes.InvalidRequest, badData);
        if (Validation.SaveTooLarge(body.data))
            return ServiceJson.Error(ErrorCodes.PayloadTooLarge, $"A save holds at most {Validation.MaxSaveBytes} bytes; this one has {body.data.Length}.");
        if (Validation.PlayedSeconds(body.playedSeconds) is { } badTime) return ServiceJson.Error(ErrorCodes.InvalidRequest, badTime);

        // The version is compared inside this call, not here. An expected version of 0 asks for a
        // first write.
        var write = await store.PutSaveAsync(http.User.PlayerId(), name, body.data, body.playedSeconds, expected.Value, options.Time.GetUtcNow(), http.RequestAborted).ConfigureAwait(false);
        if (write.Status == SaveWriteStatus.Conflict)
        {
            // Version 0 in a conflict means there is no such save, so there is no tag to send. If
            // the client expected 5 and the store holds 7, the answer carries ETag "7".
            if (write.Version > 0) http.Response.Headers.ETag = ETag(write.Version);
            return ServiceJson.Error(ErrorCodes.VersionConflict, write.Version == 0
                ? $"There is no save named '{name}' at version {expected}."
                : $"The save is at version {write.Version}, not {expected}; read it again before writing.");
        }
        // The new version goes back at once, so the client can write again without another read.
        http.Response.Headers.ETag = ETag(write.Version);
        return Results.Json(new PutSaveResponse(name, write.Version, write.UpdatedAt), ServiceJson.Options);
    }

    // null: no precondition; -1: one that cannot be read; 0: "none yet"; else the version the writer read.
    private static long? ExpectedVersion(HttpRequest request)
    {
        // If-Match takes precedence: If-None-Match is looked at only when this one is absent or
        // blank.
        var match = request.Headers[HeaderNames.IfMatch].ToString().Trim();
        if (match.Length > 0)
        {
            var text = match.StartsWith("W/", StringComparison.Ordinal) ? match[2..] : match;
            text = text.Trim('"');
            // "7" and W/"7" both give 7. A list, *, a signed number or 0 gives -1; refusing 0 here
            // keeps that value for "none yet".
            return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1 ? v : -1;
        }
        // Only * counts as a precondition; a tag in If-None-Match gives null, and PutAsync then
        // asks for one.
        return request.Headers[HeaderNames.IfNoneMatch].ToString().Trim() == "*" ? 0 : null;
    }
}
