/*
 * Wraps the rest of the pipeline and maps exceptions to answers, trying its catch clauses from the
 * most specific to the most general. Each one requires that the response has not started, because
 * status and headers can no longer change after that; such an exception travels on to the server.
 * Each clause logs first and then writes through ErrorResponses.
 */
using Goo.Backend.Storage;

namespace Goo.Backend.Http;

// Turns every failure into a JSON error object: refusals with their own status, a broken request
// with 400/413, anything unexpected with a 500 that carries no details (those go to the log).
internal sealed partial class ErrorHandlingMiddleware(RequestDelegate next, ILogger<ErrorHandlingMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (RequestException refusal) when (!context.Response.HasStarted)
        {
            // The refusal's message goes to the client word for word as well as to the log, so
            // whoever throws a RequestException must word it for both.
            LogRefused(logger, context.Request.Method, context.Request.Path, refusal.StatusCode, refusal.Error, refusal.Message);
            await ErrorResponses.WriteAsync(context, refusal.StatusCode, refusal.Error, refusal.Message);
        }
        catch (BadHttpRequestException broken) when (!context.Response.HasStarted)
        {
            // The status comes from the exception itself; only 413 gets its own error name, and
            // the framework's message is logged but not sent.
            var tooLarge = broken.StatusCode == StatusCodes.Status413PayloadTooLarge;
            LogUnreadable(logger, context.Request.Method, context.Request.Path, broken.StatusCode, broken.Message);
            await ErrorResponses.WriteAsync(context, broken.StatusCode, tooLarge ? "PayloadTooLarge" : "BadRequest",
                tooLarge ? "The request body is too large." : "The request could not be read.");
        }
        catch (Exception full) when (StorageFailure.IsFull(full) && !context.Response.HasStarted)
        {
            // Must stay ahead of the general catch, which would take it too. The client gets the
            // same answer as for any unexpected failure; only the log names the full storage.
            LogStorageFull(logger, context.Request.Method, context.Request.Path, full.Message);
            await ErrorResponses.WriteAsync(context, StatusCodes.Status500InternalServerError, "InternalError",
                "The server could not complete the request.");
        }
        catch (Exception failure) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            // Not reached when the client has aborted the request: nobody is left to answer, and
            // the exception passes on without an error entry here.
            LogFailed(logger, failure, context.Request.Method, context.Request.Path);
            await ErrorResponses.WriteAsync(context, StatusCodes.Status500InternalServerError, "InternalError",
                "The server could not complete the request.");
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Method} {Path}: {Status} {Error}: {Message}")]
    private static partial void LogRefused(ILogger logger, string method, PathString path, int status, string error, string message);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Method} {Path}: {Status} {Reason}")]
    private static partial void LogUnreadable(ILogger logger, string method, PathString path, int status, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Failed {Method} {Path}: the database has no room left ({Reason}); free space on its disk")]
    private static partial void LogStorageFull(ILogger logger, string method, PathString path, string reason);

    /// <summary>
    /// The exception is missing from the template on purpose of the logging generator: it is
    /// attached to the entry, so its stack trace is kept.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Failed {Method} {Path}")]
    private static partial void LogFailed(ILogger logger, Exception failure, string method, PathString path);
}
