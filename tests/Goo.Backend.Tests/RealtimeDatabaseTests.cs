/*
 * Tests the JSON records stored under /rtdb/{tag}.json: who may read or write one, which paths and
 * bodies are accepted, and that a refused write leaves the stored record alone. Most tests first
 * get a new player with a linked wallet, whose tag names the one record that player may use. They
 * then write with PUT and compare the status, the error code and often the text read back. The
 * cases live in a generic base class and run once for each of the two backend fixtures.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public abstract class RealtimeDatabaseTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    [SkippableFact]
    public async Task APlayerWritesAndReadsTheRecordOfTheirOwnWallet()
    {
        var (player, tag) = await PlayerWithWalletAsync();

        // The first write creates the record and the second replaces it, so the read must show
        // only the newer address.
        var first = await PutAsync(player.Http, $"/rtdb/{tag}.json", Record(tag, "old@example.com"));
        await PutAsync(player.Http, $"/rtdb/{tag}.json", Record(tag, "new@example.com"));
        var read = JsonDocument.Parse(await player.Http.GetStringAsync($"/rtdb/{tag}.json")).RootElement;

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("new@example.com", read.GetProperty("Email").GetString());
    }

    [SkippableFact]
    public async Task APercentEncodedTagIsDecodedOnce()
    {
        var (player, tag) = await PlayerWithWalletAsync();
        // Escapes the tag's first letter: 'r' is 0x72, so "rec..." becomes "%72ec...", which
        // decodes back to the same tag.
        var encoded = "%" + Convert.ToHexString([(byte)tag[0]]) + tag[1..];

        var put = await PutAsync(player.Http, $"/rtdb/{encoded}.json", Record(tag, "a@example.com"));
        // Here %25 is an escaped percent sign, so one decoding gives the literal text "%72ec...".
        // That is not the player's tag, hence Forbidden; a second decoding would turn it into the
        // tag and let the write through.
        var doubleEncoded = await PutAsync(player.Http, $"/rtdb/%25{encoded[1..]}.json", Record(tag, "a@example.com"));

        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, doubleEncoded.StatusCode);
        Assert.Contains("a@example.com", await player.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    /// <summary>
    /// Covers separators, dots, an empty name, control characters, a missing .json ending and an
    /// overlong name. Three rows are broken UTF-8: %ED%A0%80 encodes a lone surrogate, %FF never
    /// occurs in UTF-8, and %C3 lacks its second byte.
    /// </summary>
    [SkippableTheory]
    [InlineData("/rtdb/a%2Fb.json")]
    [InlineData("/rtdb/a%5Cb.json")]
    [InlineData("/rtdb/a/b.json")]
    [InlineData("/rtdb/%2E%2E.json")]
    [InlineData("/rtdb/a..b.json")]
    [InlineData("/rtdb/.json")]
    [InlineData("/rtdb/a%0Ab.json")]
    [InlineData("/rtdb/a%09b.json")]
    [InlineData("/rtdb/%ED%A0%80.json")]
    [InlineData("/rtdb/a%FFb.json")]
    [InlineData("/rtdb/a%C3.json")]
    [InlineData("/rtdb/plain")]
    [InlineData("/rtdb/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.json")]
    public async Task BadSegmentsAreRefused(string path)
    {
        var (player, _) = await PlayerWithWalletAsync();

        // Neither the path nor the body belongs to this player's record, yet the answer is
        // InvalidPath and not PermissionDenied: the path's form is judged first.
        var response = await PutAsync(player.Http, path, """{"score":1}""");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidPath", await ErrorOf(response));
    }

    // Anything that is not the caller's own record, at the caller's own tag, is refused and leaves
    // the stored record as it was.
    [SkippableTheory]
    [InlineData("""{"GamerTag":"someoneelse","Email":"a@example.com"}""")]
    [InlineData("""{"GamerTag":"{tag}","Email":5}""")]
    [InlineData("""{"GamerTag":"{tag}"}""")]
    [InlineData("""{"Email":"a@example.com"}""")]
    [InlineData("""{"gamertag":"{tag}","email":"a@example.com"}""")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""[{"GamerTag":"{tag}","Email":"a@example.com"}]""")]
    [InlineData("\"x\"")]
    [InlineData("0")]
    public async Task OnlyTheOwnersRecordMayReplaceIt(string body)
    {
        var (player, tag) = await PlayerWithWalletAsync();
        // Stores a record first, so that the last assertion can tell a refused write from one that
        // was refused but still took effect.
        await PutAsync(player.Http, $"/rtdb/{tag}.json", Record(tag, "victim@example.com"));

        // Attribute arguments must be constants, so the random tag is filled in here; rows without
        // the placeholder are sent unchanged.
        var response = await PutAsync(player.Http, $"/rtdb/{tag}.json", body.Replace("{tag}", tag));

        // All these bodies are well-formed JSON, so the refusal is Forbidden; text that cannot be
        // accepted as JSON gets BadRequest in the tests below.
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("PermissionDenied", await ErrorOf(response));
        Assert.Contains("victim@example.com", await player.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableFact]
    public async Task ARecordThatNamesAFieldTwiceIsRefusedAndTheStoredOneKept()
    {
        var (player, tag) = await PlayerWithWalletAsync();
        await PutAsync(player.Http, $"/rtdb/{tag}.json", Record(tag, "owner@example.com"));

        // The last GamerTag is the right one, so a reader that keeps the last of two equal names
        // would let this through. The duplicate itself must be refused.
        var response = await PutAsync(player.Http, $"/rtdb/{tag}.json",
            $$"""{"GamerTag":"someoneelse","GamerTag":"{{tag}}","Email":"a@example.com"}""");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidJson", await ErrorOf(response));
        Assert.Contains("owner@example.com", await player.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableFact]
    public async Task OtherPlayersAndCallersWithoutATicketNeitherReadNorWriteARecord()
    {
        var (owner, tag) = await PlayerWithWalletAsync();
        await PutAsync(owner.Http, $"/rtdb/{tag}.json", Record(tag, "owner@example.com"));
        var (other, _) = await PlayerWithWalletAsync();
        var withoutWallet = await fixture.NewPlayerAsync();
        var anonymous = fixture.NewHttpClient();

        // A player with another wallet and one with none are both known callers, so they get
        // Forbidden; the client without a ticket gets Unauthorized.
        foreach (var http in new[] { other.Http, withoutWallet.Http })
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync($"/rtdb/{tag}.json")).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await PutAsync(http, $"/rtdb/{tag}.json", Record(tag, "thief@example.com"))).StatusCode);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync($"/rtdb/{tag}.json")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PutAsync(anonymous, $"/rtdb/{tag}.json", Record(tag, "x@example.com"))).StatusCode);
        Assert.Contains("owner@example.com", await owner.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableFact]
    public async Task ARecordNotWrittenYetReadsAsNull()
    {
        var (player, tag) = await PlayerWithWalletAsync();

        // The body is the JSON literal null with a success status, since GetStringAsync throws on
        // any other.
        Assert.Equal("null", await player.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableFact]
    public async Task BodiesAreLimitedTo16KiBOfWellFormedJson()
    {
        var (player, tag) = await PlayerWithWalletAsync();
        // Fills Note until the whole record has the wanted length. The frame is measured with an
        // empty note, not a null one, because null would leave the field out. With a 15-character
        // tag the frame takes 64 characters, so 16,384 needs 16,320 x's; all are ASCII, so
        // characters equal bytes.
        string Padded(int length)
        {
            var empty = Record(tag, "a@example.com", "");
            return Record(tag, "a@example.com", new string('x', length - empty.Length));
        }

        var fits = await PutAsync(player.Http, $"/rtdb/{tag}.json", Padded(16 * 1024));
        var tooBig = await PutAsync(player.Http, $"/rtdb/{tag}.json", Padded(16 * 1024 + 1));
        var malformed = await PutAsync(player.Http, $"/rtdb/{tag}.json", "{\"a\":");

        Assert.Equal(HttpStatusCode.OK, fits.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        Assert.Equal("PayloadTooLarge", await ErrorOf(tooBig));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        // The exact text of the accepted write comes back, which also shows that neither refused
        // body replaced it.
        Assert.Equal(Padded(16 * 1024), await player.Http.GetStringAsync($"/rtdb/{tag}.json"));
    }

    [SkippableTheory]
    [InlineData("""{"GamerTag":"{tag}","Email":"a@example.com","Note":"\ud800"}""")]
    [InlineData("""{"GamerTag":"{tag}","Email":"\udc00"}""")]
    [InlineData("""{"GamerTag":"{tag}\ud800","Email":"a@example.com"}""")]
    [InlineData("""{"GamerTag":"{tag}","Email":"a@example.com","\ud800":1}""")]
    [InlineData("""{"GamerTag":"{tag}","Email":"a@example.com","List":["ok","\ud83d"]}""")]
    public async Task TextThatIsNotValidUnicodeIsABadRequest(string body)
    {
        var (player, tag) = await PlayerWithWalletAsync();

        var response = await PutAsync(player.Http, $"/rtdb/{tag}.json", body.Replace("{tag}", tag));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidJson", await ErrorOf(response));
    }

    [SkippableFact]
    public async Task InvalidUtf8InABodyIsABadRequest()
    {
        var (player, tag) = await PlayerWithWalletAsync();
        var prefix = Encoding.UTF8.GetBytes($$"""{"GamerTag":"{{tag}}","Email":"a""");
        // FF and FE cannot occur in UTF-8. They stand inside the open Email string, which is then
        // closed properly, so the encoding is the only thing wrong.
        var content = new ByteArrayContent([.. prefix, 0xFF, 0xFE, .. "\"}"u8.ToArray()]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        var response = await player.Http.PutAsync($"/rtdb/{tag}.json", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("InvalidJson", await ErrorOf(response));
    }

    /// <summary>
    /// The random tag keeps tests that share a fixture apart. It is short enough to be a valid path
    /// segment and contains only letters and digits, so it needs no escaping in a path or in JSON.
    /// </summary>
    private async Task<(Player Player, string Tag)> PlayerWithWalletAsync()
    {
        var player = await fixture.NewPlayerAsync();
        var tag = "rec" + Guid.NewGuid().ToString("N")[..12];
        await player.LinkWalletAsync(tag);
        return (player, tag);
    }

    /// <summary>
    /// Values go in unescaped, so callers must pass text that is valid inside a JSON string. A null
    /// note omits the field; an empty one keeps it.
    /// </summary>
    private static string Record(string tag, string email, string? note = null) =>
        note is null ? $$"""{"GamerTag":"{{tag}}","Email":"{{email}}"}""" : $$"""{"GamerTag":"{{tag}}","Email":"{{email}}","Note":"{{note}}"}""";

    private static Task<HttpResponseMessage> PutAsync(HttpClient http, string path, string json) =>
        http.PutAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    private static async Task<string?> ErrorOf(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString();
}

public sealed class RealtimeDatabaseTestsOnSqlite(BackendFixture fixture) : RealtimeDatabaseTests<BackendFixture>(fixture);

public sealed class RealtimeDatabaseTestsOnPostgres(PostgresBackendFixture fixture) : RealtimeDatabaseTests<PostgresBackendFixture>(fixture);
