/*
 * Lays out the labels in two columns from a static Build, which also creates the component that
 * later updates them. Only odd-numbered labels, the right column, are kept in the list that Update
 * rewrites.
 */
using System.Globalization;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>The stress scene's labels on a screen canvas: half keep their text, half count frames, so layout runs every frame.</summary>
internal sealed class StressLabels : Component
{
    private readonly List<Label> counting = new();

    public static void Build(int count)
    {
        var canvas = Ui.ScreenCanvas("Labels");
        var labels = canvas.SceneObject.AddComponent<StressLabels>();
        const int columns = 2;
        // Rounds up: 50 labels give 25 rows, spaced 1240 / 25 = 49.6 units apart, which clears the
        // label height of 44.
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var label = Ui.Label(canvas, $"Label {i}", i % 2 == 0 ? "Développé à la lumière" : "0", 30f, Color.White);
            var column = i % columns;
            var row = i / columns;
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f + column * 360f, -20f - row * (1240f / rows)), new Vector2(340f, 44f));
            label.Alignment = Alignment.MiddleLeft;
            if (i % 2 == 1) labels.counting.Add(label);
        }
    }

    protected override void Update()
    {
        var frame = Clock.FrameCount;
        // Each label counts at its own multiple: at frame 1000 the third one shows "3,000".
        for (var i = 0; i < counting.Count; i++)
            counting[i].Text = (frame * (i + 1)).ToString("N0", CultureInfo.InvariantCulture);
    }
}
