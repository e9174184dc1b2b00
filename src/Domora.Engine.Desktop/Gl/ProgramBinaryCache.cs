using System.Buffers.Binary;
using System.Text;
using Silk.NET.OpenGL;

namespace Domora.Engine.Desktop.Gl;

/// <summary>
/// Keeps linked programs as the driver's own binaries in a folder, so that later runs load them
/// instead of compiling and linking GLSL again (the first compile of a process also readies the
/// driver's compiler, which costs more than all later ones together). A binary is filed under the
/// driver and the exact sources, which the file repeats and a load compares; one the driver refuses
/// (a new driver version, another GPU, a damaged file) is deleted and the program is built from
/// source as without a cache. The cache never makes a run fail: unreadable or unwritable files only
/// mean building from source.
/// </summary>
/// <remarks>A file holds the key's length and UTF-8 text, the binary format and the binary.</remarks>
internal sealed unsafe class ProgramBinaryCache
{
    private readonly GL _gl;
    private readonly string? _folder;
    private readonly string _driver;

    /// <summary>A cache in <paramref name="folder"/> (made when the first binary is stored); null, or a driver without binary formats, caches nothing.</summary>
    public ProgramBinaryCache(GL gl, string? folder)
    {
        _gl = gl;
        _gl.GetInteger(GetPName.NumProgramBinaryFormats, out var formats);

        // A driver without program binaries does not know the query either; its error is ours.
        var known = _gl.GetError() == GLEnum.NoError;
        _folder = known && formats > 0 ? folder : null;
        _driver = _folder is null ? "" : $"{gl.GetStringS(StringName.Vendor)}\n{gl.GetStringS(StringName.Renderer)}\n{gl.GetStringS(StringName.Version)}";
    }

    public bool Enabled => _folder is not null;

    /// <summary>The key of the program built from these sources and attribute bindings by this driver.</summary>
    public Key KeyOf(string vertexSource, string fragmentSource, string bindings) => new($"{_driver}\0{vertexSource}\0{fragmentSource}\0{bindings}");

    /// <summary>Loads the stored binary of <paramref name="key"/> into <paramref name="program"/>; false when there is none the driver accepts.</summary>
    public bool TryLoad(uint program, Key key)
    {
        if (_folder is null)
        {
            return false;
        }

        var path = Path.Combine(_folder, key.FileName);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var binaryStart = sizeof(int) + key.Text.Length + sizeof(int);
        if (file.Length > binaryStart
            && BinaryPrimitives.ReadInt32LittleEndian(file) == key.Text.Length
            && file.AsSpan(sizeof(int), key.Text.Length).SequenceEqual(key.Text))
        {
            var format = (GLEnum)BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(binaryStart - sizeof(int)));
            fixed (byte* binary = &file[binaryStart])
            {
                _gl.ProgramBinary(program, format, binary, (uint)(file.Length - binaryStart));
            }

            _gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
            if (linked != 0)
            {
                return true;
            }

            // A format the driver does not know leaves an error behind; it is the cache's, not the caller's.
            while (_gl.GetError() != GLEnum.NoError)
            {
            }
        }

        Delete(path);
        return false;
    }

    /// <summary>Asks the driver to keep <paramref name="program"/>'s binary retrievable; call before linking.</summary>
    public void PrepareForLink(uint program)
    {
        if (_folder is not null)
        {
            _gl.ProgramParameter(program, ProgramParameterPName.BinaryRetrievableHint, 1);
        }
    }

    /// <summary>Stores the binary of the linked <paramref name="program"/> under <paramref name="key"/>.</summary>
    public void Store(uint program, Key key)
    {
        if (_folder is null)
        {
            return;
        }

        _gl.GetProgram(program, ProgramPropertyARB.ProgramBinaryLength, out var length);
        if (length <= 0)
        {
            return;
        }

        var binaryStart = sizeof(int) + key.Text.Length + sizeof(int);
        var file = new byte[binaryStart + length];
        uint written;
        GLEnum format;
        fixed (byte* binary = &file[binaryStart])
        {
            _gl.GetProgramBinary(program, (uint)length, &written, &format, binary);
        }

        if (written == 0)
        {
            return;
        }

        BinaryPrimitives.WriteInt32LittleEndian(file, key.Text.Length);
        key.Text.CopyTo(file, sizeof(int));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(binaryStart - sizeof(int)), (int)format);
        var path = Path.Combine(_folder, key.FileName);
        var partial = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);

            // Written aside and moved in whole, so a run that starts meanwhile never reads half a binary.
            File.WriteAllBytes(partial, file.AsSpan(0, binaryStart + (int)written));
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Delete(partial);
        }
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>What a binary is filed under: the full text (compared on load) and a file name hashed from it.</summary>
    public readonly struct Key
    {
        public Key(string text)
        {
            Text = Encoding.UTF8.GetBytes(text);

            // FNV-1a: the name only spreads keys over files; the text itself tells them apart.
            var hash = 14695981039346656037UL;
            foreach (var b in Text)
            {
                hash = (hash ^ b) * 1099511628211UL;
            }

            FileName = $"{hash:x16}.bin";
        }

        public byte[] Text { get; }

        public string FileName { get; }
    }
}
