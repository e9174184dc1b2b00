namespace Domora.Engine.Assets;

/// <summary>Content that failed a check: a bad signature, a digest that differs from the catalog, an unsafe path.</summary>
public sealed class ContentCheckException(string message, Exception? inner = null) : Exception(message, inner);
