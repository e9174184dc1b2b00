using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Domora.Engine.HotUpdate;

namespace Domora.ContentBuilder;

/// <summary>Reads, without loading anything, which assemblies and types a logic assembly refers to.</summary>
internal static class LogicReferences
{
    /// <summary>Referenced assembly simple name → full names of the types the logic uses from it.</summary>
    public static Dictionary<string, SortedSet<string>> TypesByAssembly(byte[] logic)
    {
        using var pe = new PEReader(new MemoryStream(logic, writable: false));
        var reader = pe.GetMetadataReader();
        var result = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var handle in reader.AssemblyReferences)
        {
            result[reader.GetString(reader.GetAssemblyReference(handle).Name)] = new SortedSet<string>(StringComparer.Ordinal);
        }

        foreach (var handle in reader.TypeReferences)
        {
            var (assembly, name) = Resolve(reader, handle);
            if (assembly is not null)
            {
                result[assembly].Add(name);
            }
        }

        return result;
    }

    /// <summary>The metadata image describing the assembly file at <paramref name="path"/>.</summary>
    public static MetadataImage Describe(string path, IEnumerable<string> types)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        var definition = reader.GetAssemblyDefinition();
        return new MetadataImage
        {
            Assembly = reader.GetString(definition.Name),
            Version = definition.Version.ToString(),
            Mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid),
            Types = types.ToList(),
        };
    }

    // Nested types name their enclosing type as scope; the assembly is found at the outermost one.
    private static (string? Assembly, string Name) Resolve(MetadataReader reader, TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        var ns = reader.GetString(type.Namespace);
        var name = ns.Length > 0 ? ns + "." + reader.GetString(type.Name) : reader.GetString(type.Name);
        var scope = type.ResolutionScope;
        return scope.Kind switch
        {
            HandleKind.AssemblyReference => (reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name), name),
            HandleKind.TypeReference => Resolve(reader, (TypeReferenceHandle)scope) is var (assembly, outer) ? (assembly, outer + "+" + name) : default,
            _ => (null, name),
        };
    }
}
