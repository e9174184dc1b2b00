// The least a desktop program can do to show a frame: SDL window, OpenGL 3.3 core context, one clear,
// one swap. Its time to first frame is the floor the player's own is compared with.
using System.Diagnostics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

var watch = Stopwatch.StartNew();
unsafe
{
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
    {
        Console.Error.WriteLine($"error: SDL_Init failed: {SDL_GetError()}");
        return 2;
    }

    SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
    SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
    SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
    var window = SDL_CreateWindow("first frame", 1280, 720, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var context = window == null ? null : SDL_GL_CreateContext(window);
    if (context == null)
    {
        Console.Error.WriteLine($"error: cannot open the window: {SDL_GetError()}");
        SDL_Quit();
        return 2;
    }

    var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
    gl.ClearColor(0.19f, 0.3f, 0.47f, 1f);
    gl.Clear(ClearBufferMask.ColorBufferBit);
    SDL_GL_SwapWindow(window);
    gl.Finish();
    var presented = DateTime.UtcNow;
    var inMain = watch.Elapsed;

    // The line a watcher waits for goes out first: asking the system when the process started costs
    // milliseconds, which would otherwise count as this program's.
    Console.WriteLine($"first frame: {inMain.TotalMilliseconds:F0} ms in Main");
    var sinceStart = presented - Process.GetCurrentProcess().StartTime.ToUniversalTime();
    Console.WriteLine($"(presented {sinceStart.TotalMilliseconds:F0} ms after the process started)");

    // "--loop SECONDS": go on clearing and swapping at 60 frames a second, the bare loop an idle
    // window's CPU use is compared with. "--frames N": the same loop for N frames in all, the bare
    // program an idle window's memory is compared with.
    var (seconds, frames) = args switch
    {
        ["--loop", var s] => (double.Parse(s, System.Globalization.CultureInfo.InvariantCulture), int.MaxValue),
        ["--frames", var n] => (double.PositiveInfinity, int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) - 1),
        _ => (0.0, 0),
    };
    var loop = Stopwatch.StartNew();
    var next = 0.0;
    for (var frame = 0; frame < frames && loop.Elapsed.TotalSeconds < seconds; frame++)
    {
        SDL_PumpEvents();
        gl.Clear(ClearBufferMask.ColorBufferBit);
        SDL_GL_SwapWindow(window);
        next += 1.0 / 60;
        var wait = next - loop.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    SDL_GL_DestroyContext(context);
    SDL_DestroyWindow(window);
    SDL_Quit();
}

return 0;
