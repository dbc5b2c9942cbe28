using System.Net;

namespace Goo.Platform;

/// <summary>
/// A browser for headless runs and tests that does what a person would: it opens a link over real
/// HTTP, follows redirects, and on a page whose form has an "Approve" button fills in the wallet's
/// gamer tag and e-mail, presses it and follows the redirect that comes back, such as a login's
/// return to the game's loopback listener. It never logs a link's query, which may carry a code.
/// </summary>
public sealed class AutomatedBrowser : IBrowser, IDisposable
{
    private const int MaxRedirects = 10;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = true }) { Timeout = Timeout };
    private readonly string gamerTag;
    private readonly string email;
    private readonly object visits = new();
    private Task pending = Task.CompletedTask;

    public AutomatedBrowser(string gamerTag, string email)
    {
        this.gamerTag = gamerTag;
        this.email = email;
    }

    /// <summary>Completes when every link opened so far has been followed to its end.</summary>
    public Task Idle
    {
        get
        {
            lock (visits)
            {
                return pending;
            }
        }
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("the automated browser refused a link that is not http or https");
            return false;
        }

        Log.Info($"browser (automated): opening {Site(uri)}");
        lock (visits)
        {
            pending = pending.ContinueWith(_ => VisitAsync(uri), TaskScheduler.Default).Unwrap();
            MainThread.Track(pending);
        }

        return true;
    }

    /// <summary>A run without a person at the screen has no file manager to show: the folder is only logged.</summary>
    public bool OpenFolder(string path)
    {
        Log.Info($"browser (automated): folder not opened: {path}");
        return false;
    }

    public void Dispose() => client.Dispose();

    private async Task VisitAsync(Uri start)
    {
        try
        {
            var (page, html) = await FollowAsync(new HttpRequestMessage(HttpMethod.Get, start)).ConfigureAwait(false);
            var form = HtmlForm.FirstIn(html);
            var approve = form?.Buttons.FirstOrDefault(b => string.Equals(b.Value, "approve", StringComparison.OrdinalIgnoreCase));
            if (form is null || approve is null)
            {
                return;
            }

            var target = form.Action is { Length: > 0 } action ? new Uri(page, action) : page;
            var answer = new HttpRequestMessage(form.Method == "POST" ? HttpMethod.Post : HttpMethod.Get, target)
            {
                Content = new FormUrlEncodedContent(Filled(form, approve)),
            };
            Log.Info($"browser (automated): approved the page at {Site(page)}");
            var (end, _) = await FollowAsync(answer).ConfigureAwait(false);
            Log.Info($"browser (automated): arrived at {Site(end)}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            Log.Warning($"browser (automated): the page could not be followed ({e.GetType().Name})");
        }
    }

    /// <summary>The form's fields as a person fills them: hidden values kept, the text and e-mail boxes filled in.</summary>
    private IEnumerable<KeyValuePair<string, string>> Filled(HtmlForm form, HtmlForm.Field pressed)
    {
        foreach (var field in form.Fields.Where(f => f.Name.Length > 0))
        {
            var value = field.Type switch
            {
                "email" => email,
                "text" when field.Value.Length == 0 => gamerTag,
                _ => field.Value,
            };
            yield return new(field.Name, value);
        }

        if (pressed.Name.Length > 0)
        {
            yield return new(pressed.Name, pressed.Value);
        }
    }

    /// <summary>Sends the request and follows redirects with GETs; the last address and its page.</summary>
    private async Task<(Uri Address, string Html)> FollowAsync(HttpRequestMessage request)
    {
        for (var hop = 0; ; hop++)
        {
            var address = request.RequestUri!;
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            request.Dispose();
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location && hop < MaxRedirects)
            {
                request = new HttpRequestMessage(HttpMethod.Get, location.IsAbsoluteUri ? location : new Uri(address, location));
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                Log.Warning($"browser (automated): {Site(address)} answered {status}");
            }

            return (address, await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
    }

    private static string Site(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
