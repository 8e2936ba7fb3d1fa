using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Keepshot.Server.Accounts;
using Microsoft.AspNetCore.RateLimiting;

namespace Keepshot.Server.Api;

/// <summary>
/// Two fixed windows in a chain: one per client address (registration included) and one per credential,
/// so one device cannot use up a shared address's budget on its own. The health checks are not limited.
/// </summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        var window = TimeSpan.FromSeconds(settings.RateWindowSeconds);
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            IsExempt(context)
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter("a:" + (context.Connection.RemoteIpAddress?.ToString() ?? "?"),
                    _ => Window(settings.AddressPermits, window)));
        var perCredential = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            IsExempt(context) || Credential.FromHeader(context.Request.Headers.Authorization) is not { } credential
                ? RateLimitPartition.GetNoLimiter("")
                // Keyed by a hash: the limiter's table never holds a usable credential.
                : RateLimitPartition.GetFixedWindowLimiter("c:" + Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(credential))),
                    _ => Window(settings.CredentialPermits, window)));
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(perAddress, perCredential);
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (rejected, cancel) =>
        {
            var context = rejected.HttpContext;
            if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retry))
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiErrors.WriteAsync(context, 429, "rate_limited", "Too many requests; wait a little and try again.");
        };
    }

    private static bool IsExempt(HttpContext context) =>
        context.Request.Path.StartsWithSegments("/healthz") || context.Request.Path.StartsWithSegments("/readyz");

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
