/*
 * Stores and returns small JSON documents over HTTP, each open to just one player. An endpoint
 * filter authenticates the session ticket before either handler asks which player is calling. Both
 * handlers then take the document name from the raw request target, load the caller's account and
 * let PlayerRecordRule compare its wallet gamer tag with that name. Refusals leave as a
 * RequestException carrying the status and error code; the store is touched for a document only
 * once every check has passed.
 */
using System.Text;
using System.Text.Json;
using Goo.Backend.Http;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Goo.Backend.Title;
using Microsoft.AspNetCore.Http.Features;

namespace Goo.Backend.Realtime;

// The realtime database stand-in: one JSON document per path segment, PUT to store or replace,
// GET to read (null when absent). Every call carries the session ticket of the record's player.
internal static class RealtimeDatabaseRoutes
{
    public const int MaxDocumentBytes = 16 * 1024;

    public static void Map(WebApplication app, BackendSettings settings)
    {
        // DocumentSegment.Parse appends its own "/", so a root ending in one would make it expect
        // "//" before the name.
        var root = settings.RealtimeDatabaseRoot.TrimEnd('/');
        var documents = app.MapGroup(root).AddEndpointFilter(async (context, next) =>
        {
            await context.HttpContext.RequestServices.GetRequiredService<SessionTickets>().AuthenticateAsync(context.HttpContext);
            return await next(context);
        });
        // The catch-all also matches names containing "/", so these reach SegmentOf and get its
        // 400 with a reason; the captured value itself is not used.
        documents.MapPut("/{**document}", (HttpContext context, IBackendStore store, TimeProvider clock) =>
            PutAsync(context, store, clock, root));
        documents.MapGet("/{**document}", (HttpContext context, IBackendStore store) => GetAsync(context, store, root));
    }

    private static async Task<IResult> PutAsync(HttpContext context, IBackendStore store, TimeProvider clock, string root)
    {
        var segment = SegmentOf(context, root);
        JsonBody.RequireJsonContent(context.Request);
        var body = await ReadLimitedAsync(context.Request);
        JsonElement document;
        try
        {
            using var parsed = JsonDocument.Parse(body, new JsonDocumentOptions { AllowDuplicateProperties = false });
            // The clone outlives the parsed document, which is disposed on leaving this block.
            document = parsed.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw RequestException.BadRequest("InvalidJson", "The document is not well-formed JSON or names a field twice.");
        }
        catch (InvalidOperationException)
        {
            // Comparing names for repeats reads them as text: a half surrogate in one is found there.
            throw RequestException.BadRequest("InvalidJson", "The document holds text that is not valid Unicode.");
        }

        if (!JsonText.HoldsOnlyValidText(document))
        {
            throw RequestException.BadRequest("InvalidJson", "The document holds text that is not valid Unicode.");
        }

        var account = await store.GetAccountAsync(SessionTickets.PlayerOf(context));
        if (PlayerRecordRule.WriteProblem(document, segment, account.WalletGamerTag) is { } problem)
        {
            throw Denied(problem);
        }

        // Stores the client's own JSON text, including fields beyond the two the rule checks.
        var json = document.GetRawText();
        await store.PutDocumentAsync(segment, json, clock.GetUtcNow());
        return Results.Text(json, "application/json", Encoding.UTF8);
    }

    private static async Task<IResult> GetAsync(HttpContext context, IBackendStore store, string root)
    {
        var segment = SegmentOf(context, root);
        var account = await store.GetAccountAsync(SessionTickets.PlayerOf(context));
        if (PlayerRecordRule.ReadProblem(segment, account.WalletGamerTag) is { } problem)
        {
            throw Denied(problem);
        }

        var json = await store.GetDocumentAsync(segment);
        // An absent document is answered with status 200 and the JSON literal null.
        return Results.Text(json ?? "null", "application/json", Encoding.UTF8);
    }

    private static string SegmentOf(HttpContext context, string root)
    {
        // The raw target still has its percent escapes, which Parse must decode exactly once;
        // Request.Path has already been through the server's decoding and is only the fallback.
        var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var (segment, problem) = DocumentSegment.Parse(rawTarget, root);
        return problem is null ? segment! : throw RequestException.BadRequest("InvalidPath", problem);
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpRequest request)
    {
        // A chunked request has no ContentLength; comparing null gives false, so the loop below
        // has to enforce the limit by counting.
        if (request.ContentLength > MaxDocumentBytes)
        {
            throw TooLarge();
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the limit: 16384 bytes in total
            // pass, 16385 are refused.
            if (buffer.Length + read > MaxDocumentBytes)
            {
                throw TooLarge();
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static RequestException Denied(string problem) => new(StatusCodes.Status403Forbidden, "PermissionDenied", problem);

    private static RequestException TooLarge() =>
        new(StatusCodes.Status413PayloadTooLarge, "PayloadTooLarge", $"A document has at most {MaxDocumentBytes / 1024} KiB of JSON.");
}
