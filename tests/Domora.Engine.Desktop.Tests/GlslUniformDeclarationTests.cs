/*
 * Checks the text rewriting that turns a vertex shader's matrix uniforms into per-instance inputs.
 * The first class compares the replacement of a single declaration with exact strings; the second
 * runs the whole variant builder, which returns the rewritten source and how much of the inverse
 * matrix it reads. Both work on strings alone and take no GL thread.
 */
using Domora.Engine.Desktop.Gl;

namespace Domora.Engine.Desktop.Tests;

public sealed class GlslUniformDeclarationTests
{
    /// <summary>
    /// Null means nothing matched: type and name must match as whole words and a semicolon must
    /// follow the name, so mat4x4 and the array form are passed over. In the third row only the
    /// first of two equal declarations changes.
    /// </summary>
    [Theory]
    [InlineData("uniform mat4 _ObjectToWorld;\nvoid main() {}", "in mat4 _ObjectToWorld;\nvoid main() {}")]
    [InlineData("uniform\tmat4\n  _ObjectToWorld ;", "in mat4 _ObjectToWorld;")]
    [InlineData("uniform mat4 _M;\nuniform mat4 _ObjectToWorld;\nuniform mat4 _ObjectToWorld;", "uniform mat4 _M;\nin mat4 _ObjectToWorld;\nuniform mat4 _ObjectToWorld;")]
    [InlineData("uniform mat4 _ObjectToWorldX;\nuniform mat4 _ObjectToWorld;", "uniform mat4 _ObjectToWorldX;\nin mat4 _ObjectToWorld;")]
    [InlineData("uniform mat4x4 _ObjectToWorld;", null)]
    [InlineData("uniform vec4 _ObjectToWorld;", null)]
    [InlineData("uniformmat4 _ObjectToWorld;", null)]
    [InlineData("uniform mat4 _ObjectToWorld", null)]
    [InlineData("uniform mat4 _ObjectToWorld[2];", null)]
    [InlineData("", null)]
    public void TheFirstDeclarationOfTheUniformIsReplacedWhateverTheSpacing(string source, string? expected) =>
        Assert.Equal(expected, GlslUniformDeclaration.Replace(source, "mat4", "_ObjectToWorld", "in mat4 _ObjectToWorld;"));
}

public sealed class InstancedVertexSourceTests
{
    private const string Head = "uniform mat4 _ObjectToWorld;\nuniform mat4 _WorldToObject;\nin vec3 n;\n";

    // What the variant reads per instance: nothing of the inverse, its normal columns, or the whole matrix.
    [Theory]
    [InlineData("void main() { gl_Position = _ObjectToWorld * vec4(n, 1.0); }", "None")]
    [InlineData("void main() { vec3 m = mat3(_WorldToObject) * n; }", "Normal")]
    [InlineData("void main() { vec3 m = mat3 ( _WorldToObject ) * n + mat3(_WorldToObject)[0]; }", "Normal")]
    [InlineData("void main() { vec4 m = _WorldToObject * vec4(n, 1.0); }", "Full")]
    [InlineData("void main() { vec3 m = mat3(_WorldToObject) * n; vec4 p = _WorldToObject[3]; }", "Full")]
    [InlineData("void main() { vec3 m = mat3(_WorldToObject * _ObjectToWorld) * n; }", "Full")]
    [InlineData("void main() { vec3 m = mymat3(_WorldToObject) * n; }", "Full")]
    public void TheInverseGoesAsLittleAsTheShaderReads(string body, string expected)
    {
        var (source, inverse) = GlPrograms.InstancedVertexSource(Head + body);

        Assert.Equal(expected, inverse.ToString());
        Assert.NotNull(source);
        // The head declares two mat4 uniforms, so both must go, even when the body never reads the
        // inverse.
        Assert.DoesNotContain("uniform mat4", source);
        var expectedDeclaration = expected switch
        {
            "Normal" => "in vec3 _WorldToObjectColumn0;",
            "Full" => "in mat4 _WorldToObject;",
            _ => "in vec4 _ObjectToWorldRow0;",
        };
        Assert.Contains(expectedDeclaration, source);
        // Full keeps the declaration and at least one read, so the name occurs more than once;
        // otherwise at most one occurrence may remain.
        Assert.Equal(expected == "Full", GlslUniformDeclaration.CountName(source!, "_WorldToObject") > 1);
    }

    /// <summary>
    /// Declaring only the inverse is not enough: the source comes back null.
    /// </summary>
    [Fact]
    public void AShaderWithoutTheObjectMatrixHasNoInstancedVariant() =>
        Assert.Null(GlPrograms.InstancedVertexSource("uniform mat4 _WorldToObject;\nvoid main() {}").Source);
}
