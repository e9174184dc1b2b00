using Microsoft.AspNetCore.Http;

namespace Domora.Relay;

/// <summary>
/// The module's table of host calls (host-calls.json, copied beside the relay at build), served to the page as
/// /calls.json: the composer's templates are the inbound calls' examples, and the outbound calls that expect an answer
/// are marked waiting on the page. Read once at start, so a page load costs no disk access.
/// </summary>
internal sealed class HostCallTableFile
{
    /// <summary>The file's name beside the relay's assembly.</summary>
    public const string FileName = "host-calls.json";

    private readonly byte[]? _bytes;

    public HostCallTableFile(RelayLog log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            _bytes = File.ReadAllBytes(path);
        }
        else
        {
            log.Write($"no table of host calls at {path}: the composer offers no templates");
        }
    }

    /// <summary>Writes the table, or 404 when the relay was started without it.</summary>
    public async Task ServeAsync(HttpContext context)
    {
        if (_bytes is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.Headers.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        await context.Response.Body.WriteAsync(_bytes);
    }
}
