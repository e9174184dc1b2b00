using Domora.Engine.Core;
using Domora.Engine.Timing;

namespace Domora.Player.Input;

/// <summary>
/// Plays an input script into the window's input queue, the same records the window makes from
/// real events, each once its time has come; then removes itself.
/// </summary>
public sealed class InputPlayback : Behaviour
{
    private IReadOnlyList<TimedInput> _records = [];
    private int _next;
    private double _start = double.NaN;

    public void Play(IReadOnlyList<TimedInput> records) => _records = records;

    protected override void Update()
    {
        if (double.IsNaN(_start))
        {
            _start = Time.TimeSinceStart;
        }

        var world = World.Current;
        var now = Time.TimeSinceStart - _start;
        while (_next < _records.Count && _records[_next].AtSeconds <= now)
        {
            world.Input.Enqueue(_records[_next++].Make(world.Screen.Height));
        }

        if (_next >= _records.Count)
        {
            Destroy(GameObject);
        }
    }
}
