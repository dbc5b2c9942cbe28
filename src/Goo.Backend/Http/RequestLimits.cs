using System.Net;
using System.Threading.RateLimiting;
using Goo.Backend.Security;
using Goo.Backend.Settings;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Goo.Backend.Http;

// Rate limits that keep one client from flooding the service: logins per client address, cloud
// functions per session ticket. Each instance counts its own traffic, so behind a load balancer a
// client gets up to the limit from every instance it reaches.
internal static class RequestLimits
{
    public const string LoginPolicy = "login";
    public const string FunctionPolicy = "functions";

    public static void AddRequestLimits(this IServiceCollection services, BackendSettings settings)
    {
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString();
                }

                return new ValueTask(ErrorResponses.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                    "TooManyRequests", "Too many requests. Please wait a moment and try again."));
            };
            limits.AddPolicy(LoginPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => Window(settings.LoginLimit, settings.LoginWindow)));
            // Keyed by the ticket's hash: the limiter's table then holds nothing a caller could use.
            limits.AddPolicy(FunctionPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                Secrets.Hash(context.Request.Headers.Authorization.ToString()),
                _ => Window(settings.FunctionCallLimit, settings.FunctionCallWindow)));
        });
        if (settings.TrustedProxies.Count > 0)
        {
            services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (var proxy in settings.TrustedProxies)
                {
                    forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
                }
            });
        }
    }

    public static void UseRequestLimits(this WebApplication app, BackendSettings settings)
    {
        if (settings.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }

        app.UseRateLimiter();
    }

    private static FixedWindowRateLimiterOptions Window(int limit, TimeSpan window) =>
        new() { PermitLimit = limit, Window = window, QueueLimit = 0, AutoReplenishment = true };
}
