using System.Numerics;
using Domora.Engine.Rendering;
using Silk.NET.OpenGL;
using Shader = Domora.Engine.Rendering.Shader;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Sets a program's uniforms for one draw, in this order of sources: the per-draw matrices, the
/// material's properties, the global properties. A value none of them has reads as zero; samplers get
/// consecutive texture units, with the texture <paramref name="samplerTexture"/> picks for the property.
/// </summary>
internal sealed unsafe class GlUniformUpload(GL gl, PropertyTable globals, Func<int, Material, uint> samplerTexture)
{
    private static readonly int MainTexId = Shader.PropertyToID(ShaderGlobals.MainTex);

    private readonly float[] _zeros = new float[4 * 4096];
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    /// <summary>Uploads the uniforms of the current <paramref name="program"/>; a non-zero <paramref name="blitSource"/> is the main texture.</summary>
    public void Apply(GlProgram program, Material material, in Matrix4x4 model, uint blitSource)
    {
        var unit = 0;
        foreach (var u in program.Uniforms)
        {
            if (u.BuiltIn != BuiltInUniform.None)
            {
                UploadMatrix(u.Location, BuiltIn(u.BuiltIn, model));
                continue;
            }

            if (u.IsSampler)
            {
                // Uploading a texture binds it, so the unit is chosen first: that must not replace the previous sampler's texture.
                gl.ActiveTexture(TextureUnit.Texture0 + unit);
                var handle = blitSource != 0 && u.PropertyId == MainTexId ? blitSource : samplerTexture(u.PropertyId, material);
                gl.BindTexture(TextureTarget.Texture2D, handle);
                gl.Uniform1(u.Location, unit);
                unit++;
                continue;
            }

            if (material.Properties.TryGet(u.PropertyId, out var value) || globals.TryGet(u.PropertyId, out value))
            {
                Upload(u, value);
            }
            else
            {
                UploadZero(u);
            }
        }
    }

    private Matrix4x4 BuiltIn(BuiltInUniform which, in Matrix4x4 model) => which switch
    {
        BuiltInUniform.ObjectToWorld => model,
        BuiltInUniform.WorldToObject => Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity,
        BuiltInUniform.MatrixV => _view,
        BuiltInUniform.MatrixP => _projection,
        _ => _view * _projection,
    };

    // System.Numerics matrices are row-vector form; GL reads the same 16 floats column-major, which
    // is the transpose, so shaders multiply "M * v" and get the row-vector result.
    private void UploadMatrix(int location, Matrix4x4 m) => gl.UniformMatrix4(location, 1, false, (float*)&m);

    private void Upload(in GlUniform u, in PropertyValue value)
    {
        var v = value.Vector;
        switch (u.Type)
        {
            case UniformType.Float:
                gl.Uniform1(u.Location, v.X);
                break;
            case UniformType.Int:
            case UniformType.Bool:
                gl.Uniform1(u.Location, value.Kind == PropertyKind.Int ? value.Int : (int)v.X);
                break;
            case UniformType.FloatVec2:
                gl.Uniform2(u.Location, v.X, v.Y);
                break;
            case UniformType.FloatVec3:
                gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                break;
            case UniformType.FloatVec4 when value.Kind == PropertyKind.VectorArray:
                var values = value.ArrayValues;
                var count = Math.Min(values.Length, u.Size);
                fixed (Vector4* p = values)
                {
                    gl.Uniform4(u.Location, (uint)count, (float*)p);
                }

                break;
            case UniformType.FloatVec4:
                gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                break;
            case UniformType.FloatMat4:
                UploadMatrix(u.Location, value.Matrix);
                break;
        }
    }

    // A property the material and the globals lack reads as zero, not as whatever the previous draw left.
    private void UploadZero(in GlUniform u)
    {
        var floats = u.Type switch
        {
            UniformType.FloatVec2 => 2,
            UniformType.FloatVec3 => 3,
            UniformType.FloatVec4 => 4,
            UniformType.FloatMat4 => 16,
            _ => 1,
        };
        var count = (uint)Math.Min(u.Size, _zeros.Length / floats);
        fixed (float* z = _zeros)
        {
            switch (u.Type)
            {
                case UniformType.Float:
                    gl.Uniform1(u.Location, count, z);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    gl.Uniform1(u.Location, 0);
                    break;
                case UniformType.FloatVec2:
                    gl.Uniform2(u.Location, count, z);
                    break;
                case UniformType.FloatVec3:
                    gl.Uniform3(u.Location, count, z);
                    break;
                case UniformType.FloatVec4:
                    gl.Uniform4(u.Location, count, z);
                    break;
                case UniformType.FloatMat4:
                    gl.UniformMatrix4(u.Location, count, false, z);
                    break;
            }
        }
    }
}
