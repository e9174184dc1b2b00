using Domora.Engine.Desktop.Gl;

namespace Domora.Engine.Desktop.Tests;

public sealed class GlslUniformDeclarationTests
{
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
