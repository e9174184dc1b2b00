using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Domora.Relay;

/// <summary>
/// Which WebSocket requests may drive a device: only the relay's own page (its Origin is this server's address) and only
/// with the pairing token printed at start. On loopback the address must also be a loopback name, so a foreign site
/// that points its own host name at 127.0.0.1 is still refused.
/// </summary>
internal sealed class OriginPolicy(IPAddress listenAddress, string token)
{
    private static readonly string[] LoopbackHosts = ["127.0.0.1", "localhost", "[::1]"];

    /// <summary>Null when the request may connect, otherwise why not.</summary>
    public string? Refusal(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        if (origin.Length == 0)
        {
            return "no Origin header";
        }

        if (!string.Equals(origin, "http://" + request.Host.Value, StringComparison.OrdinalIgnoreCase))
        {
            return $"Origin {Echo.Cut(origin)} is not this relay's page";
        }

        if (IPAddress.IsLoopback(listenAddress) && !LoopbackHosts.Contains(request.Host.Host, StringComparer.OrdinalIgnoreCase))
        {
            return $"host name {Echo.Cut(request.Host.Host)} is not a loopback name";
        }

        var given = Encoding.UTF8.GetBytes(request.Query["token"].ToString());
        return CryptographicOperations.FixedTimeEquals(given, Encoding.UTF8.GetBytes(token)) ? null : "wrong or missing pairing token";
    }
}
