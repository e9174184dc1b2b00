using Domora.Engine.Core;
using Domora.Engine.Input;

namespace Domora.Player;

/// <summary>F5 restarts the module once the frame is over (<see cref="ModuleRestart"/>).</summary>
internal sealed class RestartKey : Behaviour
{
    public const int F5 = KeyCodes.F1 + 4;

    /// <summary>What starts the module again after the teardown: the start scene's load.</summary>
    public Action<World>? StartAgain;

    protected override void Update()
    {
        if (StartAgain is { } startAgain && World.Current.Input.GetKeyDown(F5))
        {
            // Not inside this object's own frame callback: it is torn down with everything else.
            World.Current.Post(() => ModuleRestart.Restart(World.Current, startAgain));
        }
    }
}
