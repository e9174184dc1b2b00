namespace Domora.Engine.Rendering;

/// <summary>The process-wide pool of command lists. Passes take a named list, record, submit it and release it.</summary>
public static class CommandListPool
{
    private static readonly Stack<CommandList> Free = new();

    /// <summary>A cleared list named <paramref name="name"/>.</summary>
    public static CommandList Get(string name)
    {
        var list = Free.Count > 0 ? Free.Pop() : new CommandList();
        list.Name = name;
        return list;
    }

    /// <summary>Gives a list back; it is cleared and handed out again by a later <see cref="Get"/>.</summary>
    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        if (!Free.Contains(list))
        {
            Free.Push(list);
        }
    }
}
