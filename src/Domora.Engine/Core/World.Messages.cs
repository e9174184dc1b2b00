using Domora.Engine.Logging;

namespace Domora.Engine.Core;

// Finding objects and components in the loaded scenes, and delivering a string to a named object.
public sealed partial class World
{
    /// <summary>
    /// Delivers <paramref name="value"/> to the operation <paramref name="methodName"/> of the active
    /// object named <paramref name="objectName"/>; a missing object or receiver is logged.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string value)
    {
        var target = Scenes.FindByName(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessage: no active object named \"{objectName}\" for {methodName}");
            return;
        }

        Guard(() =>
        {
            if (!target.SendMessage(methodName, value))
            {
                Log.Warning($"SendMessage {methodName} has no receiver on \"{objectName}\"");
            }
        });
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var go in Scenes.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in Scenes.AllObjects())
        {
            if (includeInactive || go.ActiveInHierarchy)
            {
                list.AddRange(go.GetComponents<T>());
            }
        }

        return list;
    }
}
