using Domora.Engine.Input;

namespace Domora.Engine.Touch;

/// <summary>
/// The three mouse buttons in one frame, read once by the touch package's frame update so the mouse
/// finger and every gesture check see the same state.
/// </summary>
public readonly record struct MouseButtonState
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;

    private const int Count = 3;

    private readonly int _held;
    private readonly int _down;
    private readonly int _up;

    private MouseButtonState(int held, int down, int up)
    {
        _held = held;
        _down = down;
        _up = up;
    }

    /// <summary>Whether <paramref name="button"/> is held.</summary>
    public bool IsHeld(int button) => Has(_held, button);

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool WentDown(int button) => Has(_down, button);

    /// <summary>Whether <paramref name="button"/> went up this frame.</summary>
    public bool WentUp(int button) => Has(_up, button);

    /// <summary>Whether <paramref name="button"/> takes part in this frame's input: held, or released this frame.</summary>
    public bool Involves(int button) => IsHeld(button) || WentUp(button);

    /// <summary>The lowest button held, or -1.</summary>
    public int LowestHeld => Lowest(_held);

    /// <summary>The lowest button released this frame, or -1.</summary>
    public int LowestReleased => Lowest(_up);

    internal static MouseButtonState Read(InputState input)
    {
        int held = 0, down = 0, up = 0;
        for (var b = 0; b < Count; b++)
        {
            held |= input.GetMouseButton(b) ? 1 << b : 0;
            down |= input.GetMouseButtonDown(b) ? 1 << b : 0;
            up |= input.GetMouseButtonUp(b) ? 1 << b : 0;
        }

        return new MouseButtonState(held, down, up);
    }

    private static bool Has(int mask, int button) => button is >= 0 and < Count && (mask & (1 << button)) != 0;

    private static int Lowest(int mask) => mask == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(mask);
}
