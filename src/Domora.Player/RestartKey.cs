using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Player.Input;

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
            // So is a playing input script; the new start plays what is left of it.
            var unplayed = InputPlayback.Unplayed();
            World.Current.Post(() => ModuleRestart.Restart(World.Current, world =>
            {
                startAgain(world);
                InputPlayback.Start(unplayed);
            }));
        }
    }
}
