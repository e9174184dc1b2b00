using System.Numerics;
using Domora.Engine.Core;

namespace Domora.Engine.Rendering;

/// <summary>Shortcuts that put drawable objects, cameras and lights into the active scene.</summary>
public static class SceneObjects
{
    /// <summary>An object at <paramref name="position"/> that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer CreateMesh(string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A camera tagged "MainCamera" at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera CreateMainCamera(Vector3 position, Vector3 target, string name = "Main Camera")
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        return go.AddComponent<Camera>();
    }

    /// <summary>A directional light travelling along <paramref name="direction"/>.</summary>
    public static Light CreateDirectionalLight(Vector3 direction, string name = "Directional Light")
    {
        var go = new GameObject(name);
        go.Transform.Forward = direction;
        return go.AddComponent<Light>();
    }
}
