/*
 * Checks that linked shader programs are stored on disk, loaded again and rebuilt when the stored
 * file is unusable. The fragment shaders differ in their uniform's name, so asking a program for
 * "_Red" or "_Green" tells which one it really is. The bodies go through gl.Run, because GL calls
 * need the thread that holds the context, and each test has its own temporary cache folder.
 */
using Domora.Engine.Desktop.Gl;
using Domora.Testing;

namespace Domora.Engine.Desktop.Tests;

[Collection(GlCollection.Name)]
public sealed class ProgramBinaryCacheTests(GlThread gl) : IDisposable
{
    private const string Vertex = "#version 330 core\nvoid main() { gl_Position = vec4(0.0, 0.0, 0.0, 1.0); }";
    /// <summary>
    /// The uniform feeds the output, so the linker keeps it active; an unused one may be dropped,
    /// and its location would then be -1.
    /// </summary>
    private const string GreenFragment = "#version 330 core\nuniform vec4 _Green;\nout vec4 c;\nvoid main() { c = _Green; }";
    private const string RedFragment = "#version 330 core\nuniform vec4 _Red;\nout vec4 c;\nvoid main() { c = _Red; }";

    private readonly string _folder = Directory.CreateTempSubdirectory("domora-programs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ALinkedProgramIsStoredAndLaterLinksOfTheSameSourcesLoadIt()
    {
        gl.Run(() =>
        {
            var api = gl.Window.Gl;
            var linker = new GlShaderLinker(api, new ProgramBinaryCache(api, _folder));
            // Linking is done for the file it leaves behind, so the program itself can be deleted
            // at once.
            api.DeleteProgram(linker.Link("red", Vertex, RedFragment, []));
            var red = Assert.Single(Directory.GetFiles(_folder));
            api.DeleteProgram(linker.Link("green", Vertex, GreenFragment, []));
            var green = Assert.Single(Directory.GetFiles(_folder), f => f != red);

            // With the red binary filed under the green sources, linking them must give the red
            // program: proof that the binary, not the source, was used. A file is the key's length
            // and text, then the binary's format and bytes.
            File.WriteAllBytes(green, [.. KeyPart(File.ReadAllBytes(green)), .. BinaryPart(File.ReadAllBytes(red))]);
            // A fresh linker and cache leave the folder as the link to the earlier programs, so
            // nothing held in memory by the first pair can answer.
            var loaded = new GlShaderLinker(api, new ProgramBinaryCache(api, _folder)).Link("green", Vertex, GreenFragment, []);
            Assert.True(api.GetUniformLocation(loaded, "_Red") >= 0, "the stored binary should have been loaded");
            api.DeleteProgram(loaded);
        });
    }

    /// <summary>
    /// The cases run from no bytes at all, too few to hold even the key's length, up to twelve
    /// bytes of junk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 0, 0, 0 })]
    [InlineData(new byte[] { 0x74, 0x88, 0, 0, 9, 9, 9, 9, 9, 9, 9, 9 })]
    public void ADamagedBinaryIsReplacedByTheProgramBuiltFromSource(byte[] damaged)
    {
        gl.Run(() =>
        {
            var api = gl.Window.Gl;
            var cache = new ProgramBinaryCache(api, _folder);
            var path = Path.Combine(_folder, cache.KeyOf(Vertex, GreenFragment, "").FileName);
            File.WriteAllBytes(path, damaged);

            var program = new GlShaderLinker(api, cache).Link("green", Vertex, GreenFragment, []);

            Assert.True(api.GetUniformLocation(program, "_Green") >= 0, "the program should be built from its source");
            // GL holds an error flag until it is read, so an error raised while trying the damaged
            // binary would show up here.
            Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, api.GetError());
            Assert.True(new FileInfo(path).Length > damaged.Length, "the damaged binary should be replaced");
            api.DeleteProgram(program);
        });
    }

    [Fact]
    public void ProgramsStillLinkWhenTheCacheFolderCannotBeMade()
    {
        // A plain file stands where a parent folder is needed, so creating "programs" beneath it
        // has to fail.
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "");
        gl.Run(() =>
        {
            var api = gl.Window.Gl;
            var program = new GlShaderLinker(api, new ProgramBinaryCache(api, Path.Combine(blocked, "programs"))).Link("green", Vertex, GreenFragment, []);
            Assert.True(api.GetUniformLocation(program, "_Green") >= 0);
            api.DeleteProgram(program);
        });
    }

    /// <summary>
    /// Takes the four length bytes plus the key: a stored length of 10 gives the first 14 bytes,
    /// and BinaryPart starts at offset 14.
    /// </summary>
    private static byte[] KeyPart(byte[] file) => file[..(sizeof(int) + BitConverter.ToInt32(file))];

    private static byte[] BinaryPart(byte[] file) => file[(sizeof(int) + BitConverter.ToInt32(file))..];
}
