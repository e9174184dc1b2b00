namespace Domora.Engine.Rendering;

/// <summary>
/// The uniforms every backend and shader agree on. The pipeline sets the camera, screen and light
/// values as global properties; the backend fills the matrices for each draw.
/// </summary>
public static class ShaderGlobals
{
    /// <summary>mat4, object to world of the draw.</summary>
    public const string ObjectToWorld = "_ObjectToWorld";

    /// <summary>mat4, world to object (its inverse), for normals.</summary>
    public const string WorldToObject = "_WorldToObject";

    /// <summary>mat4, world to camera.</summary>
    public const string MatrixV = "_MatrixV";

    /// <summary>mat4, camera to clip.</summary>
    public const string MatrixP = "_MatrixP";

    /// <summary>mat4, world to clip.</summary>
    public const string MatrixVP = "_MatrixVP";

    /// <summary>vec4, the camera's world position (w = 1).</summary>
    public const string WorldSpaceCameraPos = "_WorldSpaceCameraPos";

    /// <summary>vec4 (target width, target height, 1 + 1/width, 1 + 1/height) in pixels.</summary>
    public const string ScreenParams = "_ScreenParams";

    /// <summary>vec4 (x, y, width, height): the camera's pixel rectangle on its target.</summary>
    public const string CameraPixelRect = "_CameraPixelRect";

    /// <summary>vec4, unit direction from surfaces towards the main light (w = 0).</summary>
    public const string MainLightDirection = "_MainLightDirection";

    /// <summary>vec4, the main light's colour times its intensity.</summary>
    public const string MainLightColor = "_MainLightColor";

    /// <summary>vec4, light that reaches every surface.</summary>
    public const string AmbientColor = "_AmbientColor";

    /// <summary>sampler2D, the source of a blit.</summary>
    public const string MainTex = "_MainTex";
}
