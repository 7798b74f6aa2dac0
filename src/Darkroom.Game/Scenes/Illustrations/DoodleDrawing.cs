using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Scenes.Illustrations;

/// <summary>
/// A cat doodle that draws itself on a sheet, line by line, with a pen riding the tip of the line; it holds,
/// fades and starts over. The strokes are ink pills, one per short segment of the drawing.
/// </summary>
public sealed class DoodleDrawing : LoopingIllustration
{
    private const float DrawSeconds = 2.6f;
    private const float HoldSeconds = 1.2f;
    private const float FadeSeconds = 0.4f;
    private const float Thickness = 7f;

    private readonly List<(Vector2 From, Vector2 To, RoundedBox Box)> segments = new();
    private RectTransform? pen;
    private CanvasGroup? group;
    private float totalLength;

    // half the cat drawn
    protected override float FirstLook => 1.5f;

    protected override float Cycle => DrawSeconds + HoldSeconds + FadeSeconds + 0.3f;

    protected override void Awake()
    {
        var area = GetComponent<RectTransform>()!;
        var size = area.Size;
        // the drawing fades as a whole, the sheet under it stays
        var rect = Ui.Node(area, "Doodle");
        rect.Stretch();
        group = rect.SceneObject.AddComponent<CanvasGroup>();
        var scale = MathF.Min(size.X, size.Y) / 100f;
        var ink = Theme.Current.Palette.Ink;
        foreach (var stroke in Strokes())
        {
            for (var i = 1; i < stroke.Length; i++)
            {
                var from = (stroke[i - 1] - new Vector2(50f)) * scale;
                var to = (stroke[i] - new Vector2(50f)) * scale;
                var box = Kit.Box(rect, "Line", ink, Thickness * 0.5f);
                box.RaycastTarget = false;
                box.RectTransform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
                box.RectTransform.Pivot = new Vector2(0.5f);
                segments.Add((from, to, box));
                totalLength += Vector2.Distance(from, to);
            }
        }
        var penIcon = Kit.Icon(rect, "Pen", IconKind.Pen, Theme.Current.Palette.Safelight, 56f * scale / 1.6f);
        pen = penIcon.RectTransform;
        pen.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        // the pen's tip is the icon's lower left corner
        pen.Pivot = new Vector2(0.08f, 0.08f);
    }

    protected override void Pose(float seconds)
    {
        if (group == null || pen == null) return;
        var drawn = totalLength * Easing.Evaluate(Ease.InOutQuad, Phase(seconds, 0f, DrawSeconds));
        group.Alpha = 1f - Phase(seconds, DrawSeconds + HoldSeconds, DrawSeconds + HoldSeconds + FadeSeconds);
        var walked = 0f;
        var tip = segments.Count > 0 ? segments[0].From : Vector2.Zero;
        foreach (var (from, to, box) in segments)
        {
            var length = Vector2.Distance(from, to);
            var shown = Math.Clamp(drawn - walked, 0f, length);
            walked += length;
            if (shown <= 0f)
            {
                box.Color = box.Color with { A = 0f };
                continue;
            }
            var end = from + (to - from) * (length > 0f ? shown / length : 1f);
            Place(box.RectTransform, from, end);
            box.Color = box.Color with { A = 1f };
            tip = end;
        }
        pen.AnchoredPosition = tip;
        pen.SceneObject.GetComponent<Image>()!.Color = Theme.Current.Palette.Safelight with { A = drawn < totalLength ? 1f : 1f - Phase(seconds, DrawSeconds, DrawSeconds + 0.3f) };
    }

    // a pill from one point to another, its round ends on the points
    private static void Place(RectTransform rect, Vector2 from, Vector2 to)
    {
        var delta = to - from;
        rect.AnchoredPosition = (from + to) * 0.5f;
        rect.SizeDelta = new Vector2(delta.Length() + Thickness, Thickness);
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(delta.Y, delta.X) * MathUtil.Rad2Deg);
    }

    // the cat on a 100 × 100 grid, y up: head, ears, eyes, nose and whiskers, in drawing order
    private static IEnumerable<Vector2[]> Strokes()
    {
        var head = new Vector2[29];
        for (var i = 0; i < head.Length; i++)
        {
            var a = MathF.PI * 0.62f + i / (head.Length - 1f) * MathF.PI * 2f;
            head[i] = new Vector2(50f + 30f * MathF.Cos(a), 44f + 26f * MathF.Sin(a));
        }
        yield return head;
        yield return [new(28f, 60f), new(31f, 85f), new(44f, 69f)];
        yield return [new(56f, 69f), new(69f, 85f), new(72f, 60f)];
        yield return [new(40f, 51f), new(40f, 46f)];
        yield return [new(60f, 51f), new(60f, 46f)];
        yield return [new(46f, 39f), new(50f, 36f), new(54f, 39f)];
        yield return [new(31f, 39f), new(12f, 42f)];
        yield return [new(31f, 34f), new(13f, 30f)];
        yield return [new(69f, 39f), new(88f, 42f)];
        yield return [new(69f, 34f), new(87f, 30f)];
    }
}
