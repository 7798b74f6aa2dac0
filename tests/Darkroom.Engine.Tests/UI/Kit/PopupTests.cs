/*
 * Checks the life of a popup: scaling in, blocking the pointer, and the two ways of closing it.
 * Hide plays the closing animation on the live object and deactivates it afterwards. Switching the
 * object off directly takes it away from the pointer at once, while the UI system keeps an
 * afterimage that the draw list still shows for a moment. The tests step frames by hand and take
 * the closing time from the theme's Motion.PopupOut.
 */
using System.Numerics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class PopupTests
{
    [Fact]
    public void A_popup_scales_in_over_a_dimming_backdrop_and_scales_out_before_it_is_deactivated()
    {
        using var host = HeadlessHost.Create();
        var popup = Kit.Popup("Popup", new Vector2(500f, 600f));
        // Read before the first Show, this is the resting opacity that the fade has to return to.
        var backdropAlpha = popup.Backdrop!.Color.A;
        host.RunFrames(1);
        Assert.False(popup.SceneObject.ActiveSelf);

        popup.Show();
        host.RunFrames(1);
        Assert.True(popup.Card!.VisualScale < 1f);
        Assert.True(popup.Backdrop.Color.A < backdropAlpha);
        var overshot = false;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            // The overshoot lasts only some of the frames, so it is gathered over the loop; the
            // 0.001 margin keeps rounding from counting as one.
            overshot |= popup.Card.VisualScale > 1.001f;
        }
        Assert.True(overshot, "the card should overshoot a little as it lands");
        Assert.Equal(1f, popup.Card.VisualScale);
        Assert.Equal(backdropAlpha, popup.Backdrop.Color.A, 4);
        Assert.Equal(1f, popup.CardGroup!.Alpha);

        var hidden = 0;
        popup.Hide(() => hidden++);
        // Two frames into the closing, the object must still be active to be drawn, but its card
        // already refuses input.
        host.RunFrames(2);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(popup.CardGroup.Interactable);
        host.RunSeconds(Theme.Current.Motion.PopupOut + 0.05f);
        Assert.False(popup.SceneObject.ActiveSelf);
        // The callback has run exactly once by the time the object is inactive.
        Assert.Equal(1, hidden);

        // opened again it starts small, not where the closing left it
        popup.Show();
        host.RunFrames(1);
        Assert.True(popup.Card.VisualScale < 0.9f);
        Assert.True(popup.CardGroup.Interactable);
    }

    [Fact]
    public void The_backdrop_keeps_taps_off_what_lies_beneath()
    {
        using var host = HeadlessHost.Create();
        var clicks = 0;
        var under = Kit.PrimaryButton(Ui.ScreenCanvas("Game"), "Under", "Under", null, () => clicks++);
        under.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(300f, 100f));
        var popup = Kit.Popup("Popup", new Vector2(500f, 600f));
        host.RunFrames(1);
        // The button spans y 100 to 200, so this tap hits its middle. It proves that the button
        // works before the popup covers it.
        host.Pointer.Tap(new Vector2(360f, 150f));
        Assert.Equal(1, clicks);
        popup.Show();
        host.RunFrames(30);
        // A 600-high card centred on the 1280-high screen would span y 340 to 940, so at y = 150
        // it is the backdrop that must stop the tap.
        host.Pointer.Tap(new Vector2(360f, 150f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_popup_switched_off_directly_is_gone_for_the_pointer_at_once_but_drawn_shrinking_for_a_moment()
    {
        using var host = HeadlessHost.Create();
        var popup = Kit.Popup("Popup", new Vector2(500f, 600f));
        host.RunFrames(1);
        popup.Show();
        host.RunSeconds(1f);
        var system = UiSystem.Of(host.Runtime);
        var drawList = new UiDrawList();
        drawList.Collect(system);
        // The number of items in the fully open popup, compared below with what its afterimage
        // draws.
        var shown = drawList.Items.Length;

        popup.SceneObject.SetActive(false);
        Assert.Single(system.Afterimages);
        // No frame has run since the object was switched off, so the pointer must lose it
        // immediately.
        Assert.Null(system.Raycast(new Vector2(360f, 640f)));
        // most of the way out: the back ease has pulled the card in below its size
        host.RunFrames(9);
        drawList.Collect(system);
        var lingering = Assert.Single(drawList.Canvases);
        Assert.True(lingering.IsLingering);
        Assert.Equal(shown, lingering.Count);
        Assert.True(popup.Card!.VisualScale < 1f);
        // The fade shows in the drawn item only; the backdrop's own colour keeps its higher alpha.
        Assert.True(drawList.Items[0].Color.A < popup.Backdrop!.Color.A);

        host.RunSeconds(Theme.Current.Motion.PopupOut + 0.05f);
        drawList.Collect(system);
        Assert.Empty(drawList.Canvases);
        // Once the afterimage has ended the card is back at full scale, although the object is
        // still inactive.
        Assert.Equal(1f, popup.Card.VisualScale);

        // closed with Hide, it has shrunk already and leaves no afterimage
        popup.Show();
        host.RunSeconds(1f);
        popup.Hide();
        host.RunSeconds(Theme.Current.Motion.PopupOut + 0.05f);
        Assert.False(popup.SceneObject.ActiveSelf);
        drawList.Collect(system);
        Assert.Empty(drawList.Canvases);
    }
}
