using Domora.Engine.Core;

namespace Domora.Player;

/// <summary>The scene the module boots into, as a host app's start scene holds it.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Builds the start scene: the bootstrap object that carries <c>initMain</c>.</summary>
    public static void Build(Scene scene)
    {
        new GameObject("initMain").AddComponent<initMain>();
    }
}
