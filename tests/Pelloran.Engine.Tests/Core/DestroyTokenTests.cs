/*
 * Checks that a behaviour's DestroyToken turns cancelled when the frame-end teardown runs, not
 * when Destroy is called. Each case first reads the token before Destroy, after it, or after the
 * Step that tears down, and the result must be the same.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

public sealed class DestroyTokenTests
{
    private sealed class Plain : Behaviour { }

    [Theory]
    [InlineData("before destroy")]
    [InlineData("after destroy")]
    [InlineData("after teardown")]
    public void The_token_reads_cancelled_from_the_teardown_on_whenever_it_was_first_asked_for(string askedWhen)
    {
        using var h = new TestHost();
        var b = new GameObject("a").AddComponent<Plain>();
        h.Step();
        CancellationToken? token = askedWhen == "before destroy" ? b.DestroyToken : null;
        EngineObject.Destroy(b);
        if (askedWhen == "after destroy") token = b.DestroyToken;
        // Teardown waits for the next Step, so a token in hand is still live. The third case has
        // none yet and passes through the null fallback.
        Assert.False(token?.IsCancellationRequested ?? false);
        h.Step();
        if (askedWhen == "after teardown") token = b.DestroyToken;

        if (token is not { } t) return;
        Assert.True(t.IsCancellationRequested);
        Assert.True(b.DestroyToken.IsCancellationRequested);
        var heard = false;
        // Register on a cancelled token runs the callback inline, so heard is set before the
        // assert.
        using (t.Register(() => heard = true)) Assert.True(heard);
    }
}
