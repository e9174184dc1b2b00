/*
 * Passes null handles to two SDL calls through SdlCheck and checks that the exception message
 * opens with the source text of the wrapped expression.
 */
using Domora.Engine.Desktop.Sdl;
using static SDL.SDL3;

namespace Domora.Engine.Desktop.Tests;

// SDL keeps its error text per process state the window tests also use.
[Collection(GlCollection.Name)]
public sealed unsafe class SdlCheckTests
{
    [Fact]
    public void AFailedCallIsNamedByTheExpressionWrittenAtTheCallSite()
    {
        var ok = Assert.Throws<SdlException>(() => SdlCheck.Ok(SDL_SetWindowSize(null, 2, 3)));
        var notNull = Assert.Throws<SdlException>(() => SdlCheck.NotNull(SDL_GL_CreateContext(null)));

        // Ok's message must go on with a colon after "failed", while NotNull's may end there.
        Assert.StartsWith("SDL_SetWindowSize(null, 2, 3) failed: ", ok.Message, StringComparison.Ordinal);
        Assert.StartsWith("SDL_GL_CreateContext(null) failed", notNull.Message, StringComparison.Ordinal);
    }
}
