namespace Domora.Engine.Rendering;

/// <summary>The checks every backend makes before a draw, so both backends fail the same way.</summary>
public static class DrawChecks
{
    /// <summary>The pass a draw command uses; throws when the material is destroyed or lacks the pass.</summary>
    public static ShaderPass PassOf(in RenderCommand command, string listName)
    {
        var material = command.Material ?? throw new InvalidOperationException($"{listName}: {command.Kind} without a material");
        material.EnsureAlive();
        return material.Shader.TryGetPass(command.Pass)
            ?? throw new InvalidOperationException($"{listName}: material '{material.Name}' (shader '{material.Shader.Name}') has no pass {command.Pass}");
    }

    /// <summary>The sub-mesh a draw uses: an index past the last sub-mesh draws the last one.</summary>
    public static int SubMeshOf(Mesh mesh, int requested) => Math.Clamp(requested, 0, Math.Max(0, mesh.SubMeshCount - 1));

    /// <summary>The message for a temporary render texture used before it was allocated (or after release).</summary>
    public static string NotAllocated(string listName, int propertyId) =>
        $"{listName}: temporary render texture {Shader.PropertyName(propertyId)} is not allocated";
}
