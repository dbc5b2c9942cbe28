/*
 * Calls ErrorHandlingMiddleware with a next step that throws, and checks both the HTTP answer and
 * the captured log. No server or database takes part: the exceptions are built by hand, each
 * paired with whether it counts as a full disk. The answer must be the same for both kinds, and
 * only the log line may differ.
 */
using System.Text.Json;
using Goo.Backend.Http;
using Goo.Backend.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit;

namespace Goo.Backend.Tests;

// A database whose disk is full fails each write with a 500 like any fault, but the log names the
// cause in one line instead of a stack per request; any other database fault keeps its stack.
public sealed class StorageFullTests
{
    /// <summary>
    /// Error 11 is the close miss: it has the same exception type as error 13, so the type alone
    /// must not decide.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new SqliteException("SQLite Error 13: 'database or disk is full'.", 13), true },
        { new PostgresException("could not extend file", "ERROR", "ERROR", PostgresErrorCodes.DiskFull), true },
        { new SqliteException("SQLite Error 11: 'database disk image is malformed'.", 11), false },
        { new InvalidOperationException("a bug"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFullDatabaseIsLoggedAsOneLineAndAnsweredAsAnInternalError(Exception failure, bool full)
    {
        using var logs = new CapturingLoggerProvider();
        using var loggers = LoggerFactory.Create(builder => builder.AddProvider(logs));
        var middleware = new ErrorHandlingMiddleware(_ => throw failure, loggers.CreateLogger<ErrorHandlingMiddleware>());
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.Path = "/title/functions/execute";
        // The default response body discards what is written, so a memory stream takes its place
        // to be read back.
        context.Response.Body = new MemoryStream();

        await middleware.InvokeAsync(context);

        Assert.Equal(StatusCodes.Status500InternalServerError, context.Response.StatusCode);
        // Writing left the position at the end, where the parser would find nothing.
        context.Response.Body.Position = 0;
        using var answer = await JsonDocument.ParseAsync(context.Response.Body);
        Assert.Equal("InternalError", answer.RootElement.GetProperty("error").GetString());
        var line = Assert.Single(logs.Lines);
        Assert.StartsWith("Error ", line, StringComparison.Ordinal);
        Assert.Contains("POST /title/functions/execute", line, StringComparison.Ordinal);
        Assert.Equal(full, line.Contains("the database has no room left", StringComparison.Ordinal));
        // An exception handed to the logger is captured with its full type name, so a missing name
        // shows that no stack was logged.
        Assert.Equal(!full, line.Contains(failure.GetType().FullName!, StringComparison.Ordinal));
    }
}
