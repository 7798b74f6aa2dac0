/*
 * Checks how the HUD's token counter follows the Wallet: its text, its pulse, its transparency and
 * the popup behind its button. Each test builds a TokensScene with a tokens role and sometimes a
 * stored count, changes the Wallet, then steps frames and reads the counter. The pulse lasts 0.45
 * s and swaps the text at its middle, 0.225 s, so the time steps are chosen to fall on a known
 * side of these two moments.
 */
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class TokensHUDTests
{
    [Fact]
    public void A_first_launch_shows_the_start_tokens_at_once_without_a_pulse()
    {
        using var scene = new TokensScene(tokensRole: 1);

        Assert.Equal(5, Wallet.TokenCount);
        // The fallback of -1 tells a count that was never saved from the 5 that must have been
        // written.
        Assert.Equal(5, scene.Game.Settings.GetInt(Wallet.TokenCountKey, -1));
        Assert.Equal("5", scene.CounterText);
        Assert.False(scene.Counter.IsPulsing);
        Assert.Equal(1f, scene.CounterScale);
    }

    [Fact]
    public void A_change_pulses_the_counter_up_to_1_1_half_way_and_swaps_the_text_at_the_middle()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 10);

        Wallet.AddTokens(5);
        // Sampled before any frame runs, so index n in both lists is the state after n frames.
        var scales = new List<float> { scene.CounterScale };
        var texts = new List<string> { scene.CounterText };
        // The limit of 60 samples ends the loop even if the pulse never does.
        while (scene.Counter.IsPulsing && scales.Count < 60)
        {
            scene.Host.RunFrames(1);
            scales.Add(scene.CounterScale);
            texts.Add(scene.CounterText);
        }

        // at 60 frames a second the 0.45 s pulse spans 27 frames; its middle falls between frames 13 and 14
        Assert.Equal(1f, scales[0]);
        // Frames 13 and 14 fall at 0.217 and 0.233 s, on either side of the peak at 0.225 s, so
        // the largest sample may lie a little under 1.1. The upper bound allows for float
        // rounding.
        Assert.InRange(scales.Max(), 1.09f, 1.1f + 1e-4f);
        Assert.InRange(scales.IndexOf(scales.Max()), 13, 14);
        Assert.InRange(texts.IndexOf("15"), 13, 14);
        Assert.All(texts.Take(texts.IndexOf("15")), t => Assert.Equal("10", t));
        Assert.All(texts.Skip(texts.IndexOf("15")), t => Assert.Equal("15", t));
        Assert.Equal(1f, scales[^1]);
        Assert.InRange(scales.Count, 27, 30);
    }

    [Fact]
    public void A_hitch_that_jumps_past_the_middle_and_the_end_of_the_pulse_still_shows_the_new_count()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 10);

        Wallet.AddTokens(5);
        // 0.2 s is short of the middle, so the old text stays. The next step ends at 0.5 s, beyond
        // both the middle and the end, and must still swap the text.
        scene.Host.Runtime.RunFrame(0.2f);
        Assert.Equal("10", scene.CounterText);
        scene.Host.Runtime.RunFrame(0.3f);

        Assert.False(scene.Counter.IsPulsing);
        Assert.Equal("15", scene.CounterText);
        Assert.Equal(1f, scene.CounterScale);
    }

    [Fact]
    public void Large_counts_are_shown_in_thousands()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 1500);
        Assert.Equal("1.5K", scene.CounterText);

        // 1599 is rounded to one decimal, not cut off: 1.599 becomes 1.6. The half second that
        // follows outlasts the pulse.
        Wallet.AddTokens(99);
        scene.Host.RunSeconds(0.5f);
        Assert.Equal("1.6K", scene.CounterText);
    }

    [Fact]
    public void A_second_change_within_the_pulse_restarts_it_and_the_label_ends_with_the_latest_count()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 10);

        Wallet.AddTokens(5);
        scene.Host.RunSeconds(0.15f);
        Assert.True(scene.CounterScale > 1.05f);
        Wallet.RemoveTokens(3);

        // The restart puts the size back to 1 at once, and the text is still the old one because
        // the first pulse had not reached its middle.
        Assert.Equal(1f, scene.CounterScale);
        Assert.Equal("10", scene.CounterText);
        // 0.35 s after the first change but only 0.2 s after the second: the text would have
        // changed by now had the pulse not restarted.
        scene.Host.RunSeconds(0.2f);
        Assert.Equal("10", scene.CounterText);
        // Now 0.3 s into the second pulse and past its middle, so the label goes straight from 10
        // to 10 + 5 - 3 = 12 without showing 15.
        scene.Host.RunSeconds(0.1f);
        Assert.Equal("12", scene.CounterText);
        scene.Host.RunSeconds(0.3f);
        Assert.False(scene.Counter.IsPulsing);
        Assert.Equal("12", scene.CounterText);
        Assert.Equal(1f, scene.CounterScale);
    }

    [Fact]
    public void An_unchanged_count_cuts_a_running_pulse_short_and_leaves_the_counter_at_its_size()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 3);

        Wallet.AddTokens(2);
        scene.Host.RunSeconds(0.1f);
        // A negative amount leaves the count at 3 + 2 = 5. The counter still reacts: it ends the
        // pulse and shows 5 at once, although the middle was not reached.
        Wallet.AddTokens(-4);

        Assert.False(scene.Counter.IsPulsing);
        Assert.Equal("5", scene.CounterText);
        Assert.Equal(1f, scene.CounterScale);
    }

    [Fact]
    public void Changes_while_the_hud_is_hidden_show_at_once_when_it_returns_and_a_hide_mid_pulse_resets_the_size()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 7);

        Wallet.AddTokens(1);
        scene.Host.RunSeconds(0.1f);
        // Hiding resets the size immediately, with no frame in between. On return the label shows
        // 7 + 1 + 2 = 10 without a pulse.
        scene.Hub.SetHUDCanvasActive(false);
        Assert.Equal(1f, scene.CounterScale);
        Wallet.AddTokens(2);
        scene.Hub.SetHUDCanvasActive(true);

        Assert.Equal("10", scene.CounterText);
        Assert.False(scene.Counter.IsPulsing);
    }

    /// <summary>
    /// Only a role of 0 turns tokens off; any other value here, even a negative one, leaves the
    /// counter visible.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(-3, 1f)]
    public void The_counter_is_transparent_only_while_tokens_are_off(int tokensRole, float alpha)
    {
        using var scene = new TokensScene(tokensRole);

        Assert.Equal(alpha, CanvasGroup.AlphaAt(scene.Counter.SceneObject));
        // With tokens off the counter is hidden by its alpha alone and its object stays active.
        Assert.True(scene.Counter.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_counter_opens_the_popup_with_more_tokens_unless_the_tutorial_switched_its_button_off()
    {
        using var scene = new TokensScene(tokensRole: 1);

        scene.Counter.IsButtonInteractable = false;
        scene.Tap(scene.Counter);
        // Runs a frame so that a popup opening late would be noticed too.
        scene.Host.RunFrames(1);
        Assert.False(scene.Popup.IsOpen);

        scene.Counter.IsButtonInteractable = true;
        scene.Tap(scene.Counter);
        Assert.True(scene.Popup.IsOpen);
        Assert.Equal(TokensHUD.OpenMessage, scene.Popup._messageText!.Text);
    }

    [Fact]
    public void With_tokens_off_the_transparent_counter_takes_no_clicks()
    {
        using var scene = new TokensScene(tokensRole: 0);

        scene.Tap(scene.Counter);
        scene.Host.RunFrames(1);

        Assert.False(scene.Popup.IsOpen, "an invisible counter opened a popup with no offers");
    }
}
