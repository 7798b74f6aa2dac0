using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Automation;

/// <summary>The interface's controls and visible labels, for the UI map.</summary>
internal sealed class UiControlsSource : IUiMapSource
{
    private readonly List<UiControlInfo> controls = new();
    private readonly UiDrawList labels = new();

    public void Collect(Runtime runtime, List<UiMapControl> into)
    {
        var system = UiSystem.Of(runtime);
        var height = runtime.Screen.Height;
        var window = new Rect(0f, 0f, runtime.Screen.Width, height);
        system.CollectControls(controls);
        foreach (var control in controls)
        {
            var shown = control.ScreenRect.Intersect(window);
            if (!control.Visible || shown.Width <= 0f || shown.Height <= 0f) continue;
            into.Add(ToWindow(control.Path, control.Kind, control.Text, control.Interactable, shown, height) with { Focused = control.Focused ? true : null });
        }

        labels.Collect(system);
        foreach (var canvas in labels.Canvases)
        {
            // a popup still drawn as it leaves is gone already
            if (canvas.IsLingering) continue;
            var world = canvas.RenderMode == CanvasRenderMode.WorldSpace;
            foreach (ref readonly var item in labels.ItemsOf(canvas))
            {
                if (item.Label is not { } label) continue;
                // faded out entirely (the row's inactive books keep their details so): nothing to read
                if (CanvasGroup.AlphaAt(label.SceneObject) < 0.05f) continue;
                // only the part that shows: inside its clip rectangle and the window
                Rect shown;
                // screen pixels per unit of the label's own rectangle, for the letters' size on screen
                var pixelsPerUnit = 0f;
                if (world)
                {
                    var whole = CanvasSpace.ToCanvas(canvas.Canvas, item.LocalToWorld, item.Rect);
                    var onCanvas = item.IsClipped ? whole.Intersect(item.Clip) : whole;
                    if (onCanvas.Width <= 0f || onCanvas.Height <= 0f || !CanvasSpace.TryProject(canvas.Canvas, onCanvas, out shown)) continue;
                    if (CanvasSpace.TryProject(canvas.Canvas, whole, out var projected) && item.Rect.Height > 0f) pixelsPerUnit = projected.Height / item.Rect.Height;
                    shown = shown.Intersect(window);
                }
                else
                {
                    if (item.Rect.Height > 0f) pixelsPerUnit = item.Bounds.Height / item.Rect.Height;
                    shown = item.Bounds.Intersect(window);
                    if (item.IsClipped) shown = shown.Intersect(item.Clip);
                }
                if (shown.Width <= 0f || shown.Height <= 0f) continue;
                var letters = MathF.Round(label.ResolvedFontSize * pixelsPerUnit * 10f) / 10f;
                // a wrapped text taller than its rectangle runs into whatever lies under it
                var overflows = label.Text.Length > 0 && label.PreferredHeight > item.Rect.Height * 1.08f + 2f;
                into.Add(ToWindow(label.Transform.Path, nameof(Label), label.Text, false, shown, height) with { TextPixels = letters, Overflows = overflows });
            }
        }
    }

    private static UiMapControl ToWindow(string path, string kind, string text, bool interactable, Rect screen, int height)
    {
        var left = (int)MathF.Round(screen.X);
        // The y axis flips here: with height 960, a rectangle from Y 100 to YMax 150 gets top 810
        // and height 860 - 810 = 50. Edges are rounded rather than sizes, so neighbours sharing an
        // edge still meet.
        var top = (int)MathF.Round(height - screen.YMax);
        var width = (int)MathF.Round(screen.XMax) - left;
        var rectHeight = (int)MathF.Round(height - screen.Y) - top;
        return new UiMapControl(path, kind, text, interactable, left, top, width, rectHeight);
    }
}
