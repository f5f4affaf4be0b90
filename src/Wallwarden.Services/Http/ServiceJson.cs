using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Wallwarden.Contracts;

namespace Wallwarden.Services.Http;

/// <summary>Reading request bodies under a size limit, and answering errors in the shared shape.</summary>
internal static class ServiceJson
{
    public static readonly JsonSerializerOptions Options = new(ServiceJsonContext.Default.Options);

    /// <summary>Bodies of small requests (sign-in, scores, links).</summary>
    public const int SmallBody = 4 * 1024;

    /// <summary>A save's body: the 64 KiB text plus room for JSON escapes (a serializer may write '+' as six characters).</summary>
    public const int SaveBody = Validation.MaxSaveBytes * 6 + 4 * 1024;

    public static IResult Error(ErrorCode code, string message) => Results.Json(code.With(message), Options, statusCode: code.Status);

    /// <summary>The body as <typeparamref name="T"/>, or the error to answer: 413 past the limit, 400 when it is no such JSON.</summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request, int limit) where T : class
    {
        if (request.ContentLength > limit)
            return (null, Error(ErrorCodes.PayloadTooLarge, $"The body is larger than {limit} bytes."));
        var buffer = new byte[Math.Min(limit + 1, (int)(request.ContentLength ?? limit) + 1)];
        var read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > limit) return (null, Error(ErrorCodes.PayloadTooLarge, $"The body is larger than {limit} bytes."));
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }
            var n = await request.Body.ReadAsync(buffer.AsMemory(read), request.HttpContext.RequestAborted).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
        }
        if (read > limit) return (null, Error(ErrorCodes.PayloadTooLarge, $"The body is larger than {limit} bytes."));
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, read), Options);
            return value is null ? (null, Error(ErrorCodes.InvalidRequest, "The body is empty.")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Error(ErrorCodes.InvalidRequest, "The body is not valid JSON for this request: " + e.Message));
        }
    }
}
