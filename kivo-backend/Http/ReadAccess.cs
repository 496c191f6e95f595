using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Kivo.Backend;

/// <summary>
/// Guards what the backend has stored (events, consents, the dashboard). On loopback only this machine can ask;
/// bound beyond it, a read needs the read token, as a bearer token or as the password of basic authentication
/// (so a browser can open the dashboard), and with no token set reads are off.
/// </summary>
public sealed class ReadAccess(IOptions<BackendOptions> options)
{
    private const string Challenge = "Basic realm=\"kivo-backend\", charset=\"UTF-8\"";

    public bool TokenRequired => !IsLoopback(options.Value.Host);

    public static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    /// <summary>Null when the request may read; otherwise the refusal to answer.</summary>
    public IResult? Refusal(HttpRequest request)
    {
        if (!TokenRequired)
        {
            return null;
        }
        var token = options.Value.ReadToken;
        if (token.Length == 0)
        {
            return Wire.Refuse(StatusCodes.Status403Forbidden, "reads are off beyond loopback until Kivo:ReadToken is set");
        }
        if (Presented(request) is { } presented && SameText(presented, token))
        {
            return null;
        }
        request.HttpContext.Response.Headers.WWWAuthenticate = new[] { "Bearer", Challenge };
        return Wire.Refuse(StatusCodes.Status401Unauthorized, "this read needs the read token");
    }

    /// <summary>An endpoint filter that lets a request through only when <see cref="Refusal"/> has nothing to say.</summary>
    public static ValueTask<object?> Filter(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var access = context.HttpContext.RequestServices.GetRequiredService<ReadAccess>();
        return access.Refusal(context.HttpContext.Request) is { } refusal ? ValueTask.FromResult<object?>(refusal) : next(context);
    }

    private static string? Presented(HttpRequest request)
    {
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization.ToString(), out var header) || header.Parameter is null)
        {
            return null;
        }
        if (header.Scheme.Equals("Bearer", StringComparison.OrdinalIgnoreCase))
        {
            return header.Parameter;
        }
        if (!header.Scheme.Equals("Basic", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header.Parameter));
            int colon = pair.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? null : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static bool SameText(string presented, string token) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), Encoding.UTF8.GetBytes(token));
}
