using System.Net;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class RealtimeDatabaseTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task APutDocumentIsReadBackAndReplacedByTheNextPut()
    {
        var http = fixture.NewHttpClient();

        var first = await PutAsync(http, "/rtdb/goofan.json", """{"GamerTag":"goofan","Email":"old@example.com"}""");
        await PutAsync(http, "/rtdb/goofan.json", """{"GamerTag":"goofan","Email":"new@example.com"}""");
        var read = JsonDocument.Parse(await http.GetStringAsync("/rtdb/goofan.json")).RootElement;

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("new@example.com", read.GetProperty("Email").GetString());
        Assert.Equal("null", await http.GetStringAsync("/rtdb/nobody.json"));
    }

    [Fact]
    public async Task APercentEncodedTagIsDecodedOnce()
    {
        var http = fixture.NewHttpClient();

        var put = await PutAsync(http, "/rtdb/goo%20fan.json", """{"GamerTag":"goo fan","Email":"a@example.com"}""");

        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Contains("goo fan", await http.GetStringAsync("/rtdb/goo%20fan.json"));
    }

    [Theory]
    [InlineData("/rtdb/a%2Fb.json")]
    [InlineData("/rtdb/a%5Cb.json")]
    [InlineData("/rtdb/a/b.json")]
    [InlineData("/rtdb/%2E%2E.json")]
    [InlineData("/rtdb/a..b.json")]
    [InlineData("/rtdb/.json")]
    [InlineData("/rtdb/a%0Ab.json")]
    [InlineData("/rtdb/a%09b.json")]
    [InlineData("/rtdb/plain")]
    [InlineData("/rtdb/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.json")]
    public async Task BadSegmentsAreRefused(string path)
    {
        var response = await PutAsync(fixture.NewHttpClient(), path, """{"score":1}""");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidPath", await ErrorOf(response));
    }

    [Theory]
    [InlineData("""{"GamerTag":"someoneelse","Email":"a@example.com"}""")]
    [InlineData("""{"GamerTag":"victim","Email":5}""")]
    [InlineData("""{"GamerTag":"victim"}""")]
    [InlineData("""{"Email":"a@example.com"}""")]
    public async Task PlayerRecordsOnlyGoToTheirOwnTagsPath(string record)
    {
        var http = fixture.NewHttpClient();
        await PutAsync(http, "/rtdb/victim.json", """{"GamerTag":"victim","Email":"victim@example.com"}""");

        var response = await PutAsync(http, "/rtdb/victim.json", record);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("PermissionDenied", await ErrorOf(response));
        Assert.Contains("victim@example.com", await http.GetStringAsync("/rtdb/victim.json"));
    }

    [Fact]
    public async Task BodiesAreLimitedTo16KiBOfWellFormedJson()
    {
        var http = fixture.NewHttpClient();
        var justFits = "\"" + new string('x', 16 * 1024 - 2) + "\"";

        var fits = await PutAsync(http, "/rtdb/big.json", justFits);
        var tooBig = await PutAsync(http, "/rtdb/big.json", "\"" + new string('x', 16 * 1024 - 1) + "\"");
        var malformed = await PutAsync(http, "/rtdb/big.json", "{\"a\":");

        Assert.Equal(HttpStatusCode.OK, fits.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        Assert.Equal("PayloadTooLarge", await ErrorOf(tooBig));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.Equal(justFits, await http.GetStringAsync("/rtdb/big.json"));
    }

    private static Task<HttpResponseMessage> PutAsync(HttpClient http, string path, string json) =>
        http.PutAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    private static async Task<string?> ErrorOf(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString();
}
