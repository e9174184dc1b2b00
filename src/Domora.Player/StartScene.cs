using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Cameras;

namespace Domora.Player;

/// <summary>The scene the module boots into, as a host app's start scene holds it.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>The ground the demo view shows and the camera bounds keep the view over (x, z, width, depth).</summary>
    public static readonly Rect Ground = new(-10f, -10f, 20f, 20f);

    /// <summary>The quiet backdrop the house stands on, without end: the camera clears to it.</summary>
    public static readonly Color Backdrop = new(0.9f, 0.91f, 0.92f, 1f);

    /// <summary>Whether the next build adds the render features' demo objects; the house logic draws the house either way.</summary>
    public static bool FeatureDemos;

    /// <summary>
    /// Builds the start scene: the bootstrap object that carries <c>initMain</c>, and a 3D view that
    /// the house logic later fills: a light, the ground's grid (a debug mark, shown with the statistics
    /// panel), the features' demo objects when asked for, and the engine camera with the touch camera rig.
    /// </summary>
    public static void Build(Scene scene)
    {
        new GameObject("initMain").AddComponent<initMain>();
        var grid = BuildScenery();
        var rig = BuildCameraRig();
        rig.cam.BackgroundColor = Backdrop;
        var marks = new GameObject(nameof(DebugMarks)).AddComponent<DebugMarks>();
        marks.Grid = grid;
        marks.Rig = rig;
    }

    /// <summary>
    /// The start scene without the lit surfaces: nothing draws in a headless run, so it needs no
    /// shader assets (their materials would load them).
    /// </summary>
    public static void BuildHeadless(Scene scene)
    {
        new GameObject("initMain").AddComponent<initMain>();
        BuildCameraRig();
    }

    private static GameObject BuildScenery()
    {
        SceneObjects.CreateDirectionalLight(new Vector3(0.4f, -1f, 0.6f));
        var grid = SceneObjects.CreateMesh("Grid", PrimitiveMeshes.GridLines(Ground.Width, 20), DefaultMaterials.Unlit(new Color(0.45f, 0.5f, 0.56f)));
        if (FeatureDemos)
        {
            BuildFeatureDemos();
        }

        return grid.GameObject;
    }

    private static void BuildFeatureDemos()
    {
        var cube = SceneObjects.CreateMesh("Cube", PrimitiveMeshes.Cube(2f), DefaultMaterials.Lit(new Color(0.93f, 0.55f, 0.25f)), new Vector3(-4f, 1f, 2f));
        SceneObjects.CreateMesh("Sphere", PrimitiveMeshes.Sphere(1.2f), DefaultMaterials.Lit(new Color(0.3f, 0.6f, 0.9f)), new Vector3(3f, 1.2f, -2f));
        var tower = SceneObjects.CreateMesh("Tower", PrimitiveMeshes.Cube(1f), DefaultMaterials.Lit(new Color(0.45f, 0.78f, 0.45f)), new Vector3(5f, 2f, 5f));
        tower.Transform.LocalScale = new Vector3(1.5f, 4f, 1.5f);
        PolygonAndHighlightDemo.Build();
        new GameObject("StartSceneMarks").AddComponent<StartSceneMarks>().Outlined = cube;
    }

    private static CameraModeSwitcher BuildCameraRig()
    {
        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 20f, 0f), Vector3.Zero);
        return CameraRigSetup.Build(camera.GameObject, Ground);
    }
}
