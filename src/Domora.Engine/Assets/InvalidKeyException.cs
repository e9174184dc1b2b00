namespace Domora.Engine.Assets;

/// <summary>No asset or label is stored under the requested key.</summary>
public sealed class InvalidKeyException(string message) : Exception(message);
