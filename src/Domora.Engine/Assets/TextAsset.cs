using System.Text;
using Domora.Engine.Core;

namespace Domora.Engine.Assets;

/// <summary>A loaded raw-bytes, text or JSON asset. It reads as not alive once its last handle is released.</summary>
public sealed class TextAsset(string name, byte[] bytes) : EngineObject
{
    /// <summary>The asset's name from the catalog, for example "Zanto.dll".</summary>
    public string Name { get; } = name;

    /// <summary>The file's bytes.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
