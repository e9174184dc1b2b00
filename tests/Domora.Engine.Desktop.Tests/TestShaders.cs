using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.Tests;

/// <summary>Small shaders for pixel tests, built from inline GLSL (never registered, so other tests never see them).</summary>
internal static class TestShaders
{
    /// <summary>Fills the target with "_Tint" under a pass's JSON render state (for example a stencil test).</summary>
    public static Shader FullScreenTint(string name, string state = "") => FullScreen(name, """
        uniform vec4 _Tint;
        out vec4 fragColor;
        void main() { fragColor = _Tint; }
        """, state);

    /// <summary>Draws one minus "_MainTex": a blit that shows whether the source was read.</summary>
    public static Shader Invert() => FullScreen("Test/Invert", """
        in vec2 v_Uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { vec4 c = texture(_MainTex, v_Uv); fragColor = vec4(1.0 - c.rgb, 1.0); }
        """);

    /// <summary>Blends "_Tint" over the target with the red channel of the global "_MaskTex" as alpha.</summary>
    public static Shader MaskComposite() => FullScreen("Test/MaskComposite", """
        in vec2 v_Uv;
        uniform sampler2D _MaskTex;
        uniform vec4 _Tint;
        out vec4 fragColor;
        void main() { fragColor = vec4(_Tint.rgb, texture(_MaskTex, v_Uv).r); }
        """, "\"blend\": \"Alpha\",");

    /// <summary>Red from the blit source "_MainTex", green from the material's "_TintTex": shows both samplers kept their textures.</summary>
    public static Shader MainAndTint() => FullScreen("Test/MainAndTint", """
        in vec2 v_Uv;
        uniform sampler2D _MainTex;
        uniform sampler2D _TintTex;
        out vec4 fragColor;
        void main() { fragColor = vec4(texture(_MainTex, v_Uv).r, texture(_TintTex, v_Uv).g, 0.0, 1.0); }
        """);

    /// <summary>Fills the left half with element 5 of the vector array "_Values" and the right half with element 1500, through the engine's data-array helper.</summary>
    public static Shader DataArrayElements() => FullScreen("Test/DataArrayElements", ShaderLibrary.ReadBuiltInSource("DataArray.glsl")! + """
        in vec2 v_Uv;
        uniform sampler2D _Values;
        out vec4 fragColor;
        void main() { fragColor = arrayElement(_Values, v_Uv.x < 0.5 ? 5 : 1500); }
        """);

    /// <summary>A mesh shader that writes nothing but what its state override says (stencil), tagged like scene geometry.</summary>
    public static Shader StencilOnly() => Parse("""
        { "name": "Test/StencilOnly", "passes": [ { "name": "Mark", "vertex": "Unlit.vert.glsl",
          "fragmentSource": "#version 330 core\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0); }",
          "colorWrite": false } ] }
        """);

    /// <summary>
    /// Scene geometry coloured by each fragment's place in its object's own space, found by taking the
    /// world position back through the whole inverse object matrix.
    /// </summary>
    public static Shader ObjectSpaceColour() => Parse("""
        { "name": "Test/ObjectSpaceColour", "passes": [ { "name": "Forward", "tags": { "LightMode": "UniversalForward" },
          "vertexSource": "#version 330 core\nlayout(location = 0) in vec3 a_Position;\nuniform mat4 _ObjectToWorld;\nuniform mat4 _WorldToObject;\nuniform mat4 _MatrixVP;\nout vec3 v_Local;\nvoid main() { vec4 world = _ObjectToWorld * vec4(a_Position, 1.0); v_Local = (_WorldToObject * world).xyz; gl_Position = _MatrixVP * world; }",
          "fragmentSource": "#version 330 core\nin vec3 v_Local;\nout vec4 fragColor;\nvoid main() { fragColor = vec4(fract(v_Local * 3.7) * 0.8 + 0.1, 1.0); }",
          "cull": "Back", "zTest": "LessEqual", "zWrite": true } ] }
        """);

    /// <summary>A shader whose fragment stage does not compile.</summary>
    public static Shader Broken() => Parse("""
        { "name": "Test/Broken", "passes": [ { "name": "Main", "vertex": "Unlit.vert.glsl",
          "fragmentSource": "#version 330 core\nvoid main() { this is not glsl; }" } ] }
        """);

    /// <summary>A scene-geometry shader (forward-tagged) whose fragment stage does not compile.</summary>
    public static Shader BrokenForward() => Parse("""
        { "name": "Test/BrokenForward", "passes": [ { "name": "Forward", "tags": { "LightMode": "UniversalForward" },
          "vertex": "Unlit.vert.glsl", "fragmentSource": "#version 330 core\nvoid main() { nope; }" } ] }
        """);

    private static Shader FullScreen(string name, string fragment, string state = "") => Parse($$"""
        { "name": "{{name}}", "passes": [ { "name": "Main", "vertex": "FullScreenTriangle.vert.glsl",
          "fragmentSource": {{Newtonsoft.Json.JsonConvert.ToString("#version 330 core\n" + fragment)}},
          {{state}} "cull": "Off", "zTest": "Always", "zWrite": false } ] }
        """);

    private static Shader Parse(string json) => ShaderAsset.Parse(json, ShaderLibrary.ReadBuiltInSource);
}
