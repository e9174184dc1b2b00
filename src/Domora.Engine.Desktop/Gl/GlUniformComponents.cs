using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// How many uniform components a linked program's active uniforms take, as the driver reports them:
/// each uniform's array size times the components of its type, a sampler counted as one. OpenGL 3.3
/// promises 1,024 components per stage; a program's total bounds what either of its stages declares.
/// </summary>
internal static class GlUniformComponents
{
    public static int Of(GL gl, uint program)
    {
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var total = 0;
        for (uint i = 0; i < count; i++)
        {
            gl.GetActiveUniform(program, i, out var size, out UniformType type);
            total += size * PerElement(type);
        }

        return total;
    }

    private static int PerElement(UniformType type) => type switch
    {
        UniformType.Float or UniformType.Int or UniformType.Bool or UniformType.UnsignedInt => 1,
        UniformType.FloatVec2 or UniformType.IntVec2 or UniformType.BoolVec2 or UniformType.UnsignedIntVec2 => 2,
        UniformType.FloatVec3 or UniformType.IntVec3 or UniformType.BoolVec3 or UniformType.UnsignedIntVec3 => 3,
        UniformType.FloatVec4 or UniformType.IntVec4 or UniformType.BoolVec4 or UniformType.UnsignedIntVec4 => 4,
        UniformType.FloatMat2 => 4,
        UniformType.FloatMat3 => 9,
        UniformType.FloatMat4 => 16,
        UniformType.FloatMat2x3 or UniformType.FloatMat3x2 => 6,
        UniformType.FloatMat2x4 or UniformType.FloatMat4x2 => 8,
        UniformType.FloatMat3x4 or UniformType.FloatMat4x3 => 12,
        _ => 1,
    };
}
