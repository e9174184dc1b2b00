using System.Reflection;
using Domora.Engine.Logging;

namespace Domora.Engine.Core;

// How entry points of the engine catch and log failures so that one callback cannot stop the frame.
public sealed partial class World
{
    /// <summary>Runs an engine callback; a failure is logged as an error and does not stop the frame.</summary>
    public static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    /// <summary>Logs a failure that an engine entry point caught, unwrapping reflection's wrapper.</summary>
    public static void LogFailure(Exception ex)
    {
        var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
        Log.Error(EchoedValue.Describe(inner));
    }
}
