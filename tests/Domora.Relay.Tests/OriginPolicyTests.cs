/*
 * Checks which page requests OriginPolicy.Refusal turns away, using a bare DefaultHttpContext
 * instead of a running server. The answer is null when the request may connect and otherwise a
 * text giving the reason.
 */
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Domora.Relay.Tests;

public class OriginPolicyTests
{
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1:8889", "http://127.0.0.1:8889", "t0k3n", null)]
    [InlineData("127.0.0.1", "localhost:8889", "http://localhost:8889", "t0k3n", null)]
    [InlineData("127.0.0.1", "127.0.0.1:8889", "http://localhost:8889", "t0k3n", "is not this relay's page")]
    [InlineData("127.0.0.1", "127.0.0.1:8889", "https://127.0.0.1:8889", "t0k3n", "is not this relay's page")]
    [InlineData("127.0.0.1", "127.0.0.1:8889", "", "t0k3n", "no Origin header")]
    [InlineData("127.0.0.1", "rebound.example:8889", "http://rebound.example:8889", "t0k3n", "not a loopback name")]
    [InlineData("0.0.0.0", "house-pc:8889", "http://house-pc:8889", "t0k3n", null)]
    [InlineData("0.0.0.0", "house-pc:8889", "http://house-pc:8889", "t0k3", "wrong or missing pairing token")]
    [InlineData("127.0.0.1", "127.0.0.1:8889", "http://127.0.0.1:8889", "", "wrong or missing pairing token")]
    public void OnlyTheRelayPageWithTheTokenMayConnect(string listen, string host, string origin, string token, string? refusal)
    {
        var policy = new OriginPolicy(IPAddress.Parse(listen), "t0k3n");
        var context = new DefaultHttpContext();
        context.Request.Host = HostString.FromUriComponent(host);
        context.Request.QueryString = new QueryString("?token=" + token);
        // An empty origin stands for a request without the header, not for one with an empty
        // value.
        if (origin.Length > 0)
        {
            context.Request.Headers.Origin = origin;
        }

        var answer = policy.Refusal(context.Request);

        if (refusal is null)
        {
            Assert.Null(answer);
        }
        else
        {
            Assert.Contains(refusal, answer);
        }
    }
}
