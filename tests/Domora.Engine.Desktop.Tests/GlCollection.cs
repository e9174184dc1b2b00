using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

/// <summary>The tests that draw on the one shared offscreen GL context, run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlThread>
{
    public const string Name = "GL";
}
