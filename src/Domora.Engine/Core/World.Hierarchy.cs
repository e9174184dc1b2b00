namespace Domora.Engine.Core;

// A count of the changes to the loaded scenes' hierarchy, so that finders which walk it can keep what they found.
public sealed partial class World
{
    /// <summary>
    /// Changes whenever what a walk of the loaded scenes finds may change: an object made, destroyed,
    /// switched on or off, moved to another parent, scene or layer, or a component added or destroyed.
    /// It does not change when objects only move, so a finder that walks the scenes for components can
    /// keep its results while the number stays.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal static void MarkCurrentHierarchyChanged() => _current?.MarkHierarchyChanged();

    internal void MarkHierarchyChanged() => HierarchyVersion++;
}
