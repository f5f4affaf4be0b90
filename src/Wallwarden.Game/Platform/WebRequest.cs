/*
 * Fetches one address over HTTP and sorts the outcome into a result, a text and an error message.
 * Get starts Run, which sends the request, checks the answer's size and then sets the properties;
 * failures it catches become a Result instead of an exception. The HTTP client is shared by all
 * requests, while each request owns the cancellation source that Dispose triggers.
 */
using System.Net.Http.Headers;

namespace Wallwarden.Game.Platform;

/// <summary>What became of a web request, in the categories the game logs.</summary>
public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}

/// <summary>
/// One HTTP GET (10 s limit, at most 64 KiB of answer read). Disposing it cancels a request
/// still on its way; the result then stays <see cref="WebResult.InProgress"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const int MaxAnswerBytes = 64 * 1024;
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly CancellationTokenSource _cancel = new();

    public WebResult Result { get; private set; } = WebResult.InProgress;

    public string Text { get; private set; } = "";

    public string Error { get; private set; } = "";

    public Task Get(Uri uri, string? bearer = null) => Run(uri, bearer);

    private async Task Run(Uri uri, string? bearer)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            // Returns once the headers are in, so a declared length can be refused before the body
            // is read.
            using var response = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            string body;
            try
            {
                // Without a Content-Length the comparison with null is false, and the check after
                // reading decides. Exactly 65,536 passes.
                if (response.Content.Headers.ContentLength > MaxAnswerBytes) throw new InvalidDataException($"an answer of {response.Content.Headers.ContentLength} bytes");
                body = await response.Content.ReadAsStringAsync(_cancel.Token).ConfigureAwait(false);
                if (body.Length > MaxAnswerBytes) throw new InvalidDataException("an answer over 64 KiB");
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.DecoderFallbackException)
            {
                Error = e.Message;
                Result = WebResult.DataProcessingError;
                return;
            }
            // Kept for error statuses too: a 404 page leaves its body here beside ProtocolError.
            Text = body;
            if (response.IsSuccessStatusCode) Result = WebResult.Success;
            else
            {
                Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                Result = WebResult.ProtocolError;
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            // Released early: nothing to report.
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A timeout lands here: it raises TaskCanceledException while _cancel is untouched, so
            // the filter above lets it through.
            Error = e.Message;
            Result = WebResult.ConnectionError;
        }
    }

    public void Dispose()
    {
        // Disposing the source alone would not cancel the pending send.
        _cancel.Cancel();
        _cancel.Dispose();
    }
}
