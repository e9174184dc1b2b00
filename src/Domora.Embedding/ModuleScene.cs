using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;
using Zanto.Cameras;

namespace Domora.Embedding;

/// <summary>The pieces of the module's start scene: the bootstrap, a light, and the engine camera with the touch camera rig.</summary>
public static class ModuleScene
{
    /// <summary>The name the start scene is registered and loaded under.</summary>
    public const string Name = "Start";

    /// <summary>The ground the camera bounds keep the view over until the house logic sets its own (x, z, width, depth).</summary>
    public static readonly Rect DefaultGround = new(-10f, -10f, 20f, 20f);

    /// <summary>The default start scene: the bootstrap, a light and the camera rig over <see cref="DefaultGround"/>.</summary>
    public static void Build(Scene scene)
    {
        AddBootstrap();
        SceneObjects.CreateDirectionalLight(new Vector3(0.4f, -1f, 0.6f));
        AddCameraRig(DefaultGround);
    }

    /// <summary>The object that carries <c>initMain</c>: it creates the bridge, announces "init" and starts the logic's load on InitData.</summary>
    public static initMain AddBootstrap() => new GameObject("initMain").AddComponent<initMain>();

    /// <summary>The main camera with the touch camera rig, kept over <paramref name="ground"/>.</summary>
    public static CameraModeSwitcher AddCameraRig(Rect ground)
    {
        var camera = SceneObjects.CreateMainCamera(new Vector3(0f, 20f, 0f), Vector3.Zero);
        return CameraRigSetup.Build(camera.GameObject, ground);
    }
}
