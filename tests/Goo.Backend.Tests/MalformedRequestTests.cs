/*
 * Sends broken or refused HTTP requests to the backend and checks that each gets its expected
 * status and a JSON error code. A static table supplies text requests to one theory, while a
 * second theory builds its bodies as raw bytes to carry broken UTF-8. Both sit in an abstract
 * generic base that takes its backend from a class fixture, and two sealed subclasses run the same
 * cases on two different fixtures. Each case asks the shared fixture for a new player and sends
 * through that player's HTTP client.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

// The cases live outside the generic base so that each fixture's tests share one table.
internal static class MalformedRequests
{
    /// <summary>
    /// Each row holds method, path, body, content type, expected status and expected error code. A
    /// null body means no content is sent, and its empty content type is then never read; an empty
    /// string is still sent as a JSON body. The error code separates stages: a missing or wrongly
    /// typed field gives InvalidJson, while a well-formed request with an unusable value, such as
    /// an empty CustomId, gets a code of its own. Field names that repeat are refused too, even
    /// when they differ only in case, as CustomId and customId do.
    /// </summary>
    public static TheoryData<string, string, string?, string, HttpStatusCode, string> Requests => new()
    {
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "null", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\"}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":null}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":42}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":\"d\",\"CreateAccount\":\"yes\"}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":\"\",\"CreateAccount\":true}", "application/json", HttpStatusCode.BadRequest, "InvalidCustomId" },
        { "POST", "/title/login", "TitleId=GOO", "text/plain", HttpStatusCode.UnsupportedMediaType, "UnsupportedMediaType" },
        { "POST", "/title/login", "{\"TitleId\":\"" + new string('x', 70_000) + "\"}", "application/json", HttpStatusCode.RequestEntityTooLarge, "PayloadTooLarge" },
        { "GET", "/title/login", null, "", HttpStatusCode.MethodNotAllowed, "MethodNotAllowed" },
        { "GET", "/no/such/route", null, "", HttpStatusCode.NotFound, "NotFound" },
        { "POST", "/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":\"a\",\"customId\":\"b\",\"CreateAccount\":true}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/functions/execute", "{\"FunctionName\":\"addPoint\",\"FunctionParameter\":{\"amount\":1,\"amount\":1000}}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/functions/execute", "{\"FunctionName\":5}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/functions/execute", "{\"FunctionParameter\":{}}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/statistics", "{\"Statistics\":[{\"StatisticName\":\"PlayerScore\",\"Value\":\"high\"}]}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/statistics", "{\"Statistics\":[null]}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/statistics", "{\"Statistics\":[{\"StatisticName\":\"\\ud800\",\"Value\":1}]}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/functions/execute", UserData("\\ud800"), "application/json", HttpStatusCode.BadRequest, "InvalidFunctionParameter" },
        { "POST", "/title/functions/execute", UserData("ok\\udfff"), "application/json", HttpStatusCode.BadRequest, "InvalidFunctionParameter" },
        { "POST", "/title/display-name", "{\"DisplayName\":\"Ann\\ud800\"}", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/title/statistics", "{\"Statistics\":[]}", "application/json", HttpStatusCode.BadRequest, "InvalidStatistics" },
        { "POST", "/title/leaderboard", "{\"StatisticName\":\"PlayerScore\",\"MaxResultsCount\":0}", "application/json", HttpStatusCode.BadRequest, "InvalidRequest" },
        { "POST", "/title/leaderboard", "{\"StatisticName\":\"PlayerScore\",\"StartPosition\":-1}", "application/json", HttpStatusCode.BadRequest, "InvalidRequest" },
        { "POST", "/title/leaderboard", "{\"StatisticName\":\"NoSuchStat\"}", "application/json", HttpStatusCode.NotFound, "StatisticNotFound" },
        { "POST", "/title/display-name", "[\"name\"]", "application/json", HttpStatusCode.BadRequest, "InvalidJson" },
        { "POST", "/wallet/v0/oauth2/token", "{\"code\":\"x\"}", "application/json", HttpStatusCode.UnsupportedMediaType, "UnsupportedMediaType" },
        { "POST", "/wallet/v0/oauth2/token", "grant_type=password", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest, "unsupported_grant_type" },
        { "GET", "/wallet/v0/user", null, "", HttpStatusCode.Unauthorized, "invalid_token" },
    };

    private static string UserData(string clientId) =>
        "{\"FunctionName\":\"getUserData\",\"FunctionParameter\":{\"client_id\":\"" + clientId
        + "\",\"code_verifier\":\"v\",\"grant_type\":\"authorization_code\",\"redirect_uri\":\"r\",\"code\":\"c\"}}";
}

/// <summary>
/// xUnit does not run an abstract class, so these theories run only through the sealed subclasses,
/// each of which gets a fixture instance of its own.
/// </summary>
public abstract class MalformedRequestTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    // Invalid UTF-8 in a text field, as raw bytes: a C# string cannot hold them.
    [SkippableTheory]
    [InlineData("/title/login", "{\"TitleId\":\"GOO\",\"CustomId\":\"@\",\"CreateAccount\":true}", "InvalidJson")]
    [InlineData("/title/display-name", "{\"DisplayName\":\"Ann@\"}", "InvalidJson")]
    [InlineData("/title/functions/execute", "{\"FunctionName\":\"getUserData\",\"FunctionParameter\":{\"client_id\":\"@\",\"code_verifier\":\"v\",\"grant_type\":\"g\",\"redirect_uri\":\"r\",\"code\":\"c\"}}", "InvalidFunctionParameter")]
    public async Task InvalidUtf8IsABadRequest(string path, string template, string error)
    {
        var player = await fixture.NewPlayerAsync();
        // Each '@' in the template becomes the bytes C3 28. C3 opens a two-byte sequence, but 28
        // is '(' and cannot continue it, so "Ann@" is sent as 41 6E 6E C3 28. A template must
        // therefore not use '@' for anything else.
        var bytes = Encoding.UTF8.GetBytes(template).SelectMany(b => b == (byte)'@' ? new byte[] { 0xC3, 0x28 } : [b]).ToArray();
        var content = new ByteArrayContent(bytes);
        // ByteArrayContent sets no content type itself; it is named here so that the bytes, not
        // the media type, are what gets refused.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        var response = await player.Http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(error, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(MalformedRequests.Requests), MemberType = typeof(MalformedRequests))]
    public async Task MalformedRequestsGetAJsonErrorNeverAServerError(
        string method, string path, string? body, string contentType, HttpStatusCode status, string error)
    {
        var player = await fixture.NewPlayerAsync();
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // StringContent would otherwise say text/plain with a charset. This constructor throws
            // on an empty media type, so only rows with a null body may leave the content type
            // empty.
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        }

        var response = await player.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        // The status is compared before the body is parsed, so a wrong status is reported as such
        // and not as a JSON failure.
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var answer = JsonDocument.Parse(text).RootElement;
        Assert.Equal(error, answer.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(answer.GetProperty("errorMessage").GetString()));
        // A .NET stack trace writes its frames as " at Namespace.Type.Method", so this text would
        // show that one from the backend had leaked into the answer.
        Assert.DoesNotContain(" at Goo.", text);
    }
}

public sealed class MalformedRequestTestsOnSqlite(BackendFixture fixture) : MalformedRequestTests<BackendFixture>(fixture);

public sealed class MalformedRequestTestsOnPostgres(PostgresBackendFixture fixture) : MalformedRequestTests<PostgresBackendFixture>(fixture);
