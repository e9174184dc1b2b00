namespace Domora.Engine.Desktop.Gl;

/// <summary>A shader pass whose GLSL did not compile or link; the message names the shader and the pass.</summary>
public sealed class ShaderCompilationException(string message) : Exception(message);
