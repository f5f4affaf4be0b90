/*
 * Sends a long run of damaged request bodies to one server and checks that each is refused with
 * 400 or 413. The test takes its targets from the route table, fills in their path parameters with
 * Fill, and gets each body from Body, which cycles through four kinds of damage. Store totals and
 * the request counter are read before and after the loop, so a side effect shows up even when the
 * status was right. The random seed is fixed, so a failing input number can be reproduced.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Wallwarden.Contracts.Ops;
using Wallwarden.Contracts;
using Wallwarden.Services.Relay;
using Wallwarden.Services.Tests.Support;

namespace Wallwarden.Services.Tests.Api;

/// <summary>
/// Broken JSON into every route that reads a JSON body, found from the server's own route table
/// (so a route added later is fuzzed too): never a 500, nothing stored or allocated, every request
/// counted. A slice runs here; WALLWARDEN_FUZZ=full sends 20,000.
/// </summary>
public sealed class MalformedJsonTests
{
    private static int Inputs => Environment.GetEnvironmentVariable("WALLWARDEN_FUZZ") == "full" ? 20_000 : 800;

    private static readonly string[] s_shapes =
    [
        "", "{", "}", "[]", "null", "0", "\"text\"", "{\"a\":", "{\"joinCode\":12}", "{\"maxConnections\":\"two\"}",
        "{\"score\":1e999}", "{\"data\":null,\"playedSeconds\":\"x\"}", "{\"deviceId\":[],\"secret\":{}}",
        "{'single':'quotes'}", "{\"a\":1,}", new string('[', 200) + new string(']', 200), "{\"a\":\"\\ud800\"}",
    ];

    /// <summary>
    /// Bytes put in place of a piece of JSON syntax. 0xFF never occurs in UTF-8, and 0xC3 is valid
    /// only when a continuation byte follows it.
    /// </summary>
    private static readonly byte[] s_breakers = [0x00, 0xFF, 0xC3, (byte)'\'', (byte)'x', (byte)'[', (byte)'\\', (byte)' '];

    [Fact]
    public async Task Broken_bodies_into_every_JSON_route_are_refused_counted_and_change_nothing()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The limits are raised far above the number of inputs. Otherwise the loop would soon
            // be answered with 429, which it treats as a failure.
            o.RateLimits.AuthPerAddress = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
            o.RateLimits.WritesPerPlayer = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
            o.RateLimits.WritesPerAddress = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
            o.Relay.JoinsPerPlayer = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
            o.Relay.JoinsPerAddress = new RateRule(1_000_000, TimeSpan.FromMinutes(1));
        });
        var token = (await server.SignInAsync()).accessToken;
        // Keeps the endpoints that declare an application/json body and makes one entry for each
        // HTTP method they accept.
        var routes = server.Running.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.Metadata.GetMetadata<IAcceptsMetadata>() is { ContentTypes: var types } && types.Contains("application/json"))
            .SelectMany(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()!.HttpMethods.Select(m => (Method: m, Path: Fill(e.RoutePattern.RawText!))))
            .ToList();
        // Guards against a filter that quietly matches too little, which would let the test pass
        // without trying the routes.
        Assert.True(routes.Count >= 7, string.Join(", ", routes));
        // Taken after the sign-in, so the player and session it created belong to the baseline.
        var totals = await server.Running.Store.TotalsAsync(server.Clock.GetUtcNow());
        var counted = await RequestTotal(server);
        var random = new Random(5);
        var statuses = new Dictionary<HttpStatusCode, int>();

        for (var i = 0; i < Inputs; i++)
        {
            var (method, path) = routes[i % routes.Count];
            var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new ByteArrayContent(Body(random, i)) };
            request.Content.Headers.ContentType = new("application/json");
            request.Headers.Authorization = new("Bearer", token);
            // Saves are created with this header, so it is supplied to leave the body as the
            // reason for refusal.
            request.Headers.TryAddWithoutValidation("If-None-Match", "*");
            var reply = await server.Http.SendAsync(request);
            statuses[reply.StatusCode] = statuses.GetValueOrDefault(reply.StatusCode) + 1;
            // Stops at the first wrong answer and names the route, the input number and the reply.
            if (reply.StatusCode is not (HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge))
                Assert.Fail($"{method} {path} #{i} answered {reply.StatusCode}: {await reply.Content.ReadAsStringAsync()}");
        }

        Assert.All(statuses.Keys, s => Assert.True(s is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, $"{s}: {string.Join(", ", statuses)}"));
        Assert.Equal(totals, await server.Running.Store.TotalsAsync(server.Clock.GetUtcNow()));
        Assert.Equal(0, server.Running.Services.GetRequiredService<RelayRegistry>().LiveCount);
        // Every answer counted (the two counter reads themselves included).
        Assert.Equal(counted + Inputs + 1, await RequestTotal(server));
    }

    /// <summary>
    /// Turns a route pattern into a usable path, so /v1/saves/{name} becomes /v1/saves/save. A
    /// placeholder not listed here stays in the path with its braces.
    /// </summary>
    private static string Fill(string pattern) => pattern
        .Replace("{name}", "save", StringComparison.Ordinal).Replace("{id}", "waves", StringComparison.Ordinal)
        .Replace("{area}", "Europe", StringComparison.Ordinal).Replace("{city}", "Berlin", StringComparison.Ordinal);

    // A broken shape, a valid-looking one cut short, flipped bytes, or bytes that are no UTF-8 at all.
    private static byte[] Body(Random random, int i)
    {
        var shape = Encoding.UTF8.GetBytes(s_shapes[random.Next(s_shapes.Length)]);
        switch (i % 4)
        {
            case 0: return shape;
            // The text has no closing brace, so each prefix of it is incomplete JSON. The cut
            // keeps 1 to 59 of its 64 bytes.
            case 1: return Encoding.UTF8.GetBytes("{\"data\":\"RECORD\",\"playedSeconds\":1,\"score\":5,\"joinCode\":\"ABCDEF\"")[..random.Next(1, 60)];
            case 2:
                var noise = new byte[random.Next(1, 300)];
                random.NextBytes(noise);
                return noise;
            default:
                // A whole request with its structure broken: a quote, brace, colon or comma made something else.
                var mutated = Encoding.UTF8.GetBytes("{\"deviceId\":\"dev-0123456789abcdef\",\"secret\":\"" + new string('s', 43) + "\"}");
                // The two values contain none of these five characters, so each position found is
                // real syntax and never part of a value.
                var structural = Enumerable.Range(0, mutated.Length).Where(k => mutated[k] is (byte)'"' or (byte)'{' or (byte)'}' or (byte)':' or (byte)',').ToArray();
                mutated[structural[random.Next(structural.Length)]] = s_breakers[random.Next(s_breakers.Length)];
                return mutated;
        }
    }

    /// <summary>
    /// Reads the total over HTTP with the admin key, which makes the read itself one of the counted
    /// requests.
    /// </summary>
    private static async Task<long> RequestTotal(TestServer server)
    {
        var reply = await server.SendAsync(HttpMethod.Get, Routes.AdminCounters, headers: h => h.Add(Routes.AdminKeyHeader, TestServer.AdminKey));
        var counters = await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<CountersResponse>(reply.Content);
        return counters!.requests["total"];
    }
}
