/*
 * Answers a request with a resource embedded in the assembly, looked up as "tool/" plus the
 * requested name and streamed to the response body. An extension missing from the content type
 * table ends in 404 without a lookup.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http;

namespace Domora.Relay;

/// <summary>Serves the browser tool's files, which are built into the assembly.</summary>
internal static class ToolFiles
{
    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.Ordinal)
    {
        [".html"] = "text/html; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
    };

    /// <summary>Writes the named file, or 404 when the tool has no such file.</summary>
    public static async Task ServeAsync(HttpContext context, string name)
    {
        // "index.html" looks up "tool/index.html". "INDEX.HTML" gives null, because the table
        // compares ordinally and ".HTML" is not in it.
        var stream = ContentTypes.TryGetValue(Path.GetExtension(name), out var type)
            ? Assembly.GetExecutingAssembly().GetManifestResourceStream("tool/" + name)
            : null;
        if (stream is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        await using (stream)
        {
            // Headers go in before the copy, since the first body write can send them.
            var headers = context.Response.Headers;
            headers.ContentType = type;
            headers.CacheControl = "no-store";
            headers["X-Content-Type-Options"] = "nosniff";
            headers["Content-Security-Policy"] = "default-src 'self'; connect-src 'self'; frame-ancestors 'none'";
            await stream.CopyToAsync(context.Response.Body);
        }
    }
}
