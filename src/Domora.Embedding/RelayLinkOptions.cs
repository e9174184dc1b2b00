namespace Domora.Embedding;

/// <summary>
/// The relay link client's settings: with it on, the module connects to a relay (the browser tool's
/// server) and mirrors its host calls there, and the tool's page can send calls in.
/// </summary>
/// <param name="Enabled">Whether the client connects; off, it is placed but never connects.</param>
/// <param name="Host">The relay's address.</param>
/// <param name="Port">The relay's device port.</param>
public sealed record RelayLinkOptions(bool Enabled, string Host = "127.0.0.1", int Port = 8888)
{
    /// <summary>No link: the client is placed disabled.</summary>
    public static RelayLinkOptions Off { get; } = new(false);
}
