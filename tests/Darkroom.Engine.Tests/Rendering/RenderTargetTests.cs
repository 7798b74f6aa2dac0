/*
 * Tests the life of render targets: creation, clearing, borrowing from the shared pool of
 * temporaries, and release. The pool and the active target are static state that outlives a test,
 * so the tests hand back the temporaries they borrow and end with no target active. Contents are
 * checked through the pixels, and changes through the dirty rectangle and the version.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class RenderTargetTests
{
    [Fact]
    public void A_new_target_is_clear_bilinear_and_clamped()
    {
        var target = new RenderTarget(4, 2);
        Assert.Equal((FilterMode.Bilinear, WrapMode.Clamp), (target.FilterMode, target.WrapMode));
        Assert.All(target.Pixels.ToArray(), p => Assert.Equal(Color32.Clear, p));

        // A new target may already be dirty; taking that away first means the rectangle read below
        // comes from the clear alone.
        target.TakeDirty();
        target.Clear(new Color(1f, 0.5f, 0f, 1f));
        // 0.5 × 255 = 127.5, which is stored as 128.
        Assert.All(target.Pixels.ToArray(), p => Assert.Equal(new Color32(255, 128, 0, 255), p));
        Assert.Equal(target.Bounds, target.TakeDirty());
    }

    [Fact]
    public void Temporaries_are_reused_by_size_and_never_handed_out_twice()
    {
        var first = RenderTarget.GetTemporary(32, 16);
        var second = RenderTarget.GetTemporary(32, 16);
        Assert.NotSame(first, second);
        Assert.True(first.IsTemporary);

        // Changed on purpose: the same object must come back from the pool with its default
        // filter, not with what the last borrower left.
        first.FilterMode = FilterMode.Point;
        RenderTarget.ReleaseTemporary(first);
        var again = RenderTarget.GetTemporary(32, 16);
        Assert.Same(first, again);
        Assert.Equal(FilterMode.Bilinear, again.FilterMode);

        // The same number of pixels with the sides swapped must not count as the same size.
        var otherSize = RenderTarget.GetTemporary(16, 32);
        Assert.NotSame(second, otherSize);

        RenderTarget.ReleaseTemporary(again);
        RenderTarget.ReleaseTemporary(second);
        RenderTarget.ReleaseTemporary(otherSize);
    }

    [Fact]
    public void Releasing_twice_or_releasing_a_plain_target_is_logged_and_ignored()
    {
        using var log = Log.Capture();
        var temporary = RenderTarget.GetTemporary(8, 8);
        RenderTarget.ReleaseTemporary(temporary);
        RenderTarget.ReleaseTemporary(temporary);
        RenderTarget.ReleaseTemporary(new RenderTarget(8, 8));

        Assert.True(log.Contains(LogLevel.Warning, "twice"));
        Assert.True(log.Contains(LogLevel.Warning, "not a temporary"));
        // Had the second release put the target into the pool again, these two calls would return
        // one object to two borrowers.
        var a = RenderTarget.GetTemporary(8, 8);
        var b = RenderTarget.GetTemporary(8, 8);
        Assert.NotSame(a, b);
        RenderTarget.ReleaseTemporary(a);
        RenderTarget.ReleaseTemporary(b);
    }

    [Fact]
    public void Releasing_the_active_target_clears_active()
    {
        var temporary = RenderTarget.GetTemporary(4, 4);
        RenderTarget.Active = temporary;
        RenderTarget.ReleaseTemporary(temporary);
        Assert.Null(RenderTarget.Active);

        var plain = new RenderTarget(4, 4);
        RenderTarget.Active = plain;
        // Release clears the active target for a plain target too, not just for one going back to
        // the pool.
        plain.Release();
        Assert.Null(RenderTarget.Active);
    }

    [Fact]
    public void A_released_target_is_made_again_blank_on_its_next_use()
    {
        var target = new RenderTarget(4, 4);
        target.Clear(Color.White);
        target.TakeDirty();
        var version = target.Version;

        target.Release();
        Assert.False(target.IsCreated);

        // Reading the pixels is the use that makes the target again. It comes back transparent
        // rather than white, and wholly dirty with a higher version, so that anything holding a
        // copy can tell it is stale.
        Assert.Equal(Color32.Clear, target.Pixels[5]);
        Assert.True(target.IsCreated);
        Assert.True(target.Version > version);
        Assert.Equal(target.Bounds, target.DirtyRect);
    }
}
