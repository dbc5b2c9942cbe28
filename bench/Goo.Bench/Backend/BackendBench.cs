/*
 * Measures calls per second and per-call latency of embedded backends under closed-loop HTTP load,
 * and checks that concurrent withdrawals from one account lose or invent no points. Run goes
 * through RunAsync, which calls RunStoreAsync once per store and client count; that method starts
 * the instances, drives both phases through MeasureAsync and tears everything down. The phases
 * build on each other: players log in first, then the first one gets a linked wallet and a top-up
 * before the withdrawals start. The bookkeeping verdict becomes the exit code, while the figures
 * are only printed.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Goo.Backend.Hosting;
using Npgsql;

namespace Goo.Bench.Backend;

// Cloud-function throughput and latency over loopback: "addPoint"+"getPoints" as the game sends
// them (every client its own player), then "withdraw" with every client on one account. Runs on
// SQLite, and when GOO_BENCH_POSTGRES names a PostgreSQL server (an Npgsql connection string whose
// user may create databases) also on PostgreSQL with one instance and with two, each at 32 and 256
// clients; a fresh database for every run.
// Usage: backend [seconds per phase, default 5]
public static partial class BackendBench
{
    /// <summary>
    /// Each count is a full run per store, lasting at least two phases plus two one-second
    /// warm-ups: 12 s at the default 5 s, so about 72 s for all six runs with PostgreSQL.
    /// </summary>
    private static readonly int[] ClientCounts = [32, 256];
    private const string ClientId = "bench-client";
    /// <summary>
    /// The same text goes into the provider settings, the authorize request and the code exchange,
    /// so change it only here.
    /// </summary>
    private const string RedirectUri = "http://127.0.0.1:53682/wallet/callback";

    /// <summary>
    /// Rate is in calls per second, Median and P99 in milliseconds per call. Store and Phase also
    /// serve as lookup keys when RunAsync compares one instance with two.
    /// </summary>
    private sealed record Figure(string Store, int Clients, string Phase, double Rate, double Median, double P99);

    public static int Run(string[] args)
    {
        // args[0] is the command word, so the duration is args[1]. It is parsed with a decimal
        // point whatever the locale: "backend 2.5" gives phases of 2.5 s.
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        return RunAsync(TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan phase)
    {
        // An empty variable counts as unset.
        var postgres = Environment.GetEnvironmentVariable("GOO_BENCH_POSTGRES") is { Length: > 0 } server ? server : null;
        var stores = new List<(string Name, int Instances)> { ("SQLite", 1) };
        if (postgres is not null)
        {
            stores.Add(("PostgreSQL", 1));
            stores.Add(("PostgreSQL", 2));
        }
        else
        {
            Console.WriteLine("GOO_BENCH_POSTGRES is not set: SQLite only");
        }

        var figures = new List<Figure>();
        var consistent = true;
        foreach (var (store, instances) in stores)
        {
            foreach (var clients in ClientCounts)
            {
                // The comparison below looks for the literal "PostgreSQL x2", so this format and
                // that text must change together.
                var name = instances == 1 ? store : $"{store} x{instances}";
                var (runFigures, runConsistent) = await RunStoreAsync(name, store == "SQLite" ? null : postgres, instances, clients, phase);
                figures.AddRange(runFigures);
                // Keeps going after a mismatch; a single inconsistent run is enough to make the
                // final result 1.
                consistent &= runConsistent;
            }
        }

        Console.WriteLine();
        Console.WriteLine("store            clients  phase                   calls/s   p50 ms   p99 ms");
        foreach (var figure in figures)
        {
            Console.WriteLine($"{figure.Store,-16} {figure.Clients,7}  {figure.Phase,-22} {figure.Rate,8:F0} {figure.Median,8:F2} {figure.P99,8:F2}");
        }

        foreach (var clients in ClientCounts)
        {
            foreach (var phaseName in figures.Select(figure => figure.Phase).Distinct())
            {
                // Both lookups return null in a SQLite-only run, and then no ratio is printed.
                // With 5000 calls/s on one instance and 9000 on two, the line ends in 1.80.
                var one = figures.FirstOrDefault(figure => figure.Store == "PostgreSQL" && figure.Clients == clients && figure.Phase == phaseName);
                var two = figures.FirstOrDefault(figure => figure.Store == "PostgreSQL x2" && figure.Clients == clients && figure.Phase == phaseName);
                if (one is not null && two is not null)
                {
                    Console.WriteLine($"two instances / one, {clients} clients, {phaseName}: {two.Rate / one.Rate:F2}");
                }
            }
        }

        return consistent ? 0 : 1;
    }

    /// <summary>
    /// Runs both phases against a fresh directory and, for PostgreSQL, a fresh database. A null
    /// postgresServer selects SQLite. Consistent is true when the fall in balance equals the number
    /// of successful withdrawals.
    /// </summary>
    private static async Task<(List<Figure> Figures, bool Consistent)> RunStoreAsync(
        string name, string? postgresServer, int instanceCount, int clients, TimeSpan phase)
    {
        var directory = Path.Combine(Path.GetTempPath(), "goo-backend-bench", Guid.NewGuid().ToString("N"));
        var database = postgresServer is null ? null : await CreateDatabaseAsync(postgresServer);
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        // The limits are set high because all clients come from one loopback address and call
        // without pause. Provider and wallet client sit in the same backend, so both sides get the
        // same id and secret.
        var settings = new Dictionary<string, string?>
        {
            ["Backend:DailyAllowance"] = "1000000000",
            ["Backend:AddPointMaximum"] = "1000000",
            ["Backend:DailyEarningCap"] = "2000000000",
            ["Backend:LoginLimit"] = "1000000",
            ["Backend:MaxConnectionsPerAddress"] = "100000",
            ["Backend:FunctionCallLimit"] = "1000000000",
            ["Backend:WalletProvider:Clients:0:ClientId"] = ClientId,
            ["Backend:WalletProvider:Clients:0:ClientSecret"] = secret,
            ["Backend:WalletProvider:Clients:0:RedirectUris:0"] = RedirectUri,
            ["Backend:WalletClient:ClientId"] = ClientId,
            ["Backend:WalletClient:ClientSecret"] = secret,
        };
        if (database is not null)
        {
            settings["Backend:Storage"] = "postgres";
            settings["Backend:PostgresConnectionString"] = database;
        }

        var started = Stopwatch.StartNew();
        var backends = new List<RunningBackend>();
        for (var i = 0; i < instanceCount; i++)
        {
            // Instances start one after another, on the same directory and settings, so the
            // printed start time is their sum.
            backends.Add(await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = directory, Settings = settings }));
        }

        Console.WriteLine($"{name}, {clients} clients: {instanceCount} embedded start(s) in {started.Elapsed.TotalMilliseconds:F0} ms");
        try
        {
            // Clients spread evenly over the instances, as a load balancer would.
            Uri AddressOf(int client) => backends[client % backends.Count].Address;
            // WhenAll keeps the input order, so players[0] is "bench-0" on backends[0]. With two
            // instances, client 5 goes to backends[1].
            var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => LoginAsync(AddressOf(i), "bench-" + i)));
            var (rate, median, p99) = await MeasureAsync("addPoint+getPoints", players, phase, async http =>
            {
                await CallAsync(http, "addPoint", new { amount = 1 }, false);
                await CallAsync(http, "getPoints", null, true);
            }, callsPerRound: 2);

            var shared = players[0];
            await LinkWalletAsync(backends[0].Address, shared);
            // Gives the account a stock to draw on, since each withdrawal takes one point. The
            // amount equals the AddPointMaximum set above.
            await CallAsync(shared, "addPoint", new { amount = 1_000_000 }, false);
            // Read before MeasureAsync because its warm-up withdraws too, and those payments are
            // counted in paid as well.
            var before = await NumberAsync(shared, "getPoints");
            // Separate connections that all carry the first player's ticket. With two instances,
            // the second must accept a ticket that the first issued.
            var sharing = Enumerable.Range(0, clients).Select(i => Connect(AddressOf(i), Ticket(shared))).ToArray();
            var paid = 0L;
            var (withdrawRate, withdrawMedian, withdrawP99) = await MeasureAsync("withdraw, one account", sharing, phase, async http =>
            {
                var answer = await CallAsync(http, "withdraw", new { amount = 1 }, false);
                if (answer.GetProperty("success").GetBoolean())
                {
                    // Rounds of many clients run in parallel, so a plain increment could lose
                    // counts. A refused withdrawal is not counted here but still counts as a call
                    // in the rate.
                    Interlocked.Increment(ref paid);
                }
            }, callsPerRound: 1);
            var after = await NumberAsync(shared, "getPoints");
            Console.WriteLine($"withdraw bookkeeping: {paid} paid, balance fell by {before - after}: {(before - after == paid ? "consistent" : "MISMATCH")}");
            return ([
                new Figure(name, clients, "addPoint+getPoints", rate, median, p99),
                new Figure(name, clients, "withdraw, one account", withdrawRate, withdrawMedian, withdrawP99),
            ], before - after == paid);
        }
        finally
        {
            // The backends stop first, so that they no longer use the directory and database
            // removed next.
            foreach (var backend in backends)
            {
                await backend.StopAsync();
            }

            if (Directory.Exists(directory))
            {
                Directory.Delete(directory, recursive: true);
            }

            if (database is not null)
            {
                await DropDatabaseAsync(postgresServer!, database);
            }
        }
    }

    private static async Task<string> CreateDatabaseAsync(string server)
    {
        // The "N" format has only hex digits and no hyphens, so the name needs no quoting in SQL.
        var name = "goo_bench_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(server, $"CREATE DATABASE {name}");
        // Keeps the server's host and credentials and swaps only the database; DropDatabaseAsync
        // reads the name back out of this string.
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    private static async Task DropDatabaseAsync(string server, string database)
    {
        // Pooled connections stay open after use and would count as sessions on the database.
        // FORCE ends those that remain, and the statement runs over the server connection because
        // a database cannot be dropped from within itself.
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(server, $"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)");
    }

    /// <summary>
    /// Runs the statement outside a transaction, which CREATE DATABASE and DROP DATABASE require.
    /// </summary>
    private static async Task ExecuteAsync(string server, string sql)
    {
        await using var connection = new NpgsqlConnection(server);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    // Warm up for a second, then run every client in a loop for the phase and time each round.
    private static async Task<(double Rate, double Median, double P99)> MeasureAsync(
        string name, HttpClient[] clients, TimeSpan phase, Func<HttpClient, Task> round, int callsPerRound)
    {
        await RunForAsync(clients, TimeSpan.FromSeconds(1), round, null);
        // One list per client lets the tasks record without locking; the capacity avoids regrowth
        // for the first 16,384 rounds.
        var latencies = clients.Select(_ => new List<double>(16_384)).ToArray();
        var clock = Stopwatch.StartNew();
        await RunForAsync(clients, phase, round, latencies);
        // Includes the rounds still in flight when the phase ended, whose calls are counted too.
        var elapsed = clock.Elapsed.TotalSeconds;
        // Sorted for the quantiles: with 200 rounds, p99 is index 198, and a 6 ms round of two
        // calls reports 3 ms. At least one round must have finished, or there is nothing to index.
        var all = latencies.SelectMany(list => list).Order().ToArray();
        var rate = all.Length * callsPerRound / elapsed;
        // A round of several calls is timed whole; its latency is shared out per call.
        double At(double quantile) => all[(int)Math.Min(all.Length - 1, Math.Floor(quantile * all.Length))] / callsPerRound;
        Console.WriteLine($"{name}: {rate:F0} calls/s over {elapsed:F1} s, per call median {At(0.5):F2} ms, p99 {At(0.99):F2} ms, "
            + $"max {all[^1] / callsPerRound:F2} ms ({all.Length * callsPerRound} calls, {clients.Length} clients)");
        return (rate, At(0.5), At(0.99));
    }

    /// <summary>
    /// Each client starts its next round only when the last has ended, so at most one round per
    /// client is in flight. The deadline is checked between rounds and never cuts one short. Null
    /// latencies discard the timings, and an exception from a round surfaces once all clients have
    /// ended.
    /// </summary>
    private static Task RunForAsync(HttpClient[] clients, TimeSpan duration, Func<HttpClient, Task> round, List<double>[]? latencies)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        return Task.WhenAll(clients.Select((http, index) => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var start = Stopwatch.GetTimestamp();
                await round(http);
                latencies?[index].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
    }

    private static async Task<JsonElement> CallAsync(HttpClient http, string function, object? parameters, bool recordEvent)
    {
        using var response = await http.PostAsJsonAsync("/title/functions/execute",
            new { FunctionName = function, FunctionParameter = parameters, RecordEvent = recordEvent });
        // An HTTP error throws and ends the run, so failed requests never enter the figures.
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("FunctionResult");
    }

    /// <summary>
    /// The number arrives as a string in "data", hence the parse.
    /// </summary>
    private static async Task<long> NumberAsync(HttpClient http, string function) =>
        long.Parse((await CallAsync(http, function, null, false)).GetProperty("data").GetString()!, CultureInfo.InvariantCulture);

    private static HttpClient Connect(Uri address, string? ticket = null)
    {
        // A handler per client means a connection pool per client. Redirects are not followed
        // because LinkWalletAsync reads the code from the Location header.
        var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = address };
        if (ticket is not null)
        {
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        }

        return http;
    }

    private static string Ticket(HttpClient http) => http.DefaultRequestHeaders.Authorization!.Parameter!;

    /// <summary>
    /// Logs in, creating the account if needed, and puts the session ticket on the client so that
    /// its later calls are authenticated.
    /// </summary>
    private static async Task<HttpClient> LoginAsync(Uri address, string customId)
    {
        var http = Connect(address);
        var login = await (await http.PostAsJsonAsync("/title/login", new { TitleId = "GOO", CustomId = customId, CreateAccount = true }))
            .Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.GetProperty("SessionTicket").GetString());
        return http;
    }

    /// <summary>
    /// Walks through the OAuth authorization code flow with PKCE: a ticketless client plays the
    /// browser and approves the request, then the player hands the code and verifier to
    /// getUserData.
    /// </summary>
    private static async Task LinkWalletAsync(Uri address, HttpClient player)
    {
        var browser = Connect(address);
        var verifier = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        // S256 hashes the ASCII text of the verifier, not the 32 random bytes behind it.
        var challenge = Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var page = await browser.GetStringAsync($"/wallet/v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(RedirectUri)}&scope=user"
            + $"&client_id={ClientId}&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state=bench");
        var approved = await browser.PostAsync("/wallet/v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["request"] = RequestField().Match(page).Groups[1].Value,
            ["gamertag"] = "benchwallet",
            ["email"] = "bench@example.com",
            ["decision"] = "approve",
        }));
        // From "callback?code=a%2Bb&state=bench" this takes "a%2Bb", which is unescaped to "a+b"
        // below.
        var code = CodeField().Match(approved.Headers.Location!.OriginalString).Groups[1].Value;
        await CallAsync(player, "getUserData", new Dictionary<string, string>
        {
            ["client_id"] = ClientId,
            ["code_verifier"] = verifier,
            ["grant_type"] = "authorization_code",
            ["redirect_uri"] = RedirectUri,
            ["code"] = Uri.UnescapeDataString(code),
        }, true);
    }

    /// <summary>
    /// Expects name directly before value in the page's markup; without a match the posted field
    /// would be empty.
    /// </summary>
    [GeneratedRegex("name=\"request\" value=\"([^\"]+)\"")]
    private static partial Regex RequestField();

    /// <summary>
    /// The leading ? or &amp; keeps it from matching a longer parameter name that ends in "code".
    /// </summary>
    [GeneratedRegex("[?&]code=([^&]+)")]
    private static partial Regex CodeField();
}
