namespace Domora.Engine.HotUpdate;

/// <summary>An assembly image that the hot-update runtime refuses to load.</summary>
public sealed class HotUpdateException(string message) : Exception(message);
