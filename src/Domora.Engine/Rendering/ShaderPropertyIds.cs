namespace Domora.Engine.Rendering;

/// <summary>
/// The process-wide table of shader property names and their integer ids. Ids are stable for the
/// life of the process; the same name always gives the same id.
/// </summary>
internal static class ShaderPropertyIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }

            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Gate)
        {
            return id >= 0 && id < Names.Count ? Names[id] : $"<property {id}>";
        }
    }
}
