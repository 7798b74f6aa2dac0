/*
 * Poses a layered print from the loop time alone. Awake stacks tray, liquid and sheet, then puts
 * the picture in a clipped, fading group on the sheet and a red overlay beside that group. Pose
 * turns the seconds into two ramps, one for developing and one for leaving, and drives alpha, tint
 * and scale from them, while rocking and the sun's pulse follow the seconds directly. Because the
 * overlay lies outside the group, its strength does not depend on the picture's alpha.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Scenes.Illustrations;

/// <summary>
/// A print rocking in a developing tray under the safelight: its picture (a sun over green hills) rises
/// from blank paper through a red cast to full colour, holds, and the next sheet starts.
/// </summary>
public sealed class DevelopingPicture : LoopingIllustration
{
    private const float DevelopSeconds = 2.8f;
    private const float HoldSeconds = 1.4f;

    private RectTransform? print;
    private CanvasGroup? picture;
    private RoundedBox? cast;
    private RoundedBox? sun;

    // the picture coming up
    protected override float FirstLook => 1.9f;

    /// <summary>
    /// 2.8 + 1.4 + 0.6 = 4.8 s, where the last 0.6 s is the stretch in which the picture fades and
    /// the sheet shrinks.
    /// </summary>
    protected override float Cycle => DevelopSeconds + HoldSeconds + 0.6f;

    protected override void Awake()
    {
        var palette = Theme.Current.Palette;
        var rect = GetComponent<RectTransform>()!;
        var size = rect.Size;

        var tray = Kit.Box(rect, "Tray", palette.Charcoal, 28f);
        tray.RaycastTarget = false;
        tray.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, -size.Y * 0.06f), new Vector2(size.X * 0.86f, size.Y * 0.74f));
        var liquid = Kit.Box(tray, "Developer", palette.SafelightDeep with { A = 0.55f }, 20f);
        liquid.RaycastTarget = false;
        liquid.RectTransform.Stretch(14f, 14f, 14f, 14f);

        var printSize = new Vector2(size.X * 0.56f, size.Y * 0.62f);
        var sheet = Kit.Box(rect, "Print", palette.Paper, 10f);
        sheet.RaycastTarget = false;
        Theme.Current.Shadow.ApplyTo(sheet);
        print = sheet.RectTransform;
        print.Place(new Vector2(0.5f), new Vector2(0f, size.Y * 0.02f), printSize);

        var frame = Ui.Node(sheet, "Picture");
        frame.Stretch(12f, 12f, 12f, 12f);
        // Clips the hills, whose centres lie below the lower edge of the frame and which reach
        // past its sides.
        frame.SceneObject.AddComponent<RectMask>();
        picture = frame.SceneObject.AddComponent<CanvasGroup>();
        // Size of the frame after its 12 unit margins on both sides; change it together with the
        // Stretch above, since sun and hills are sized from it.
        var inner = new Vector2(printSize.X - 24f, printSize.Y - 24f);
        var sky = Kit.Box(frame, "Sky", new Color(0.56f, 0.76f, 0.86f, 1f), 4f);
        sky.RaycastTarget = false;
        sky.RectTransform.Stretch();
        sun = Kit.Box(frame, "Sun", palette.Gold, 1000f);
        sun.RaycastTarget = false;
        sun.RectTransform.Place(new Vector2(0.72f, 0.72f), Vector2.Zero, new Vector2(inner.Y * 0.3f, inner.Y * 0.3f));
        var farHill = Kit.Box(frame, "Far Hill", new Color(0.42f, 0.66f, 0.42f, 1f), 1000f);
        farHill.RaycastTarget = false;
        // The centre is 0.08 of the height below the frame and half the hill is 0.35, so its top
        // shows at 0.27 of the height; the near hill reaches 0.15 and is added later, in front.
        farHill.RectTransform.Place(new Vector2(0.25f, 0f), new Vector2(0f, -inner.Y * 0.08f), new Vector2(inner.X * 1.0f, inner.Y * 0.7f), new Vector2(0.5f));
        var nearHill = Kit.Box(frame, "Near Hill", new Color(0.3f, 0.55f, 0.33f, 1f), 1000f);
        nearHill.RaycastTarget = false;
        nearHill.RectTransform.Place(new Vector2(0.85f, 0f), new Vector2(0f, -inner.Y * 0.16f), new Vector2(inner.X * 1.1f, inner.Y * 0.62f), new Vector2(0.5f));

        // Starts fully transparent and is a child of the sheet rather than of the frame, so it
        // tints the paper margin as well and moves with the print.
        cast = Kit.Box(sheet, "Safelight Cast", palette.Safelight with { A = 0f }, 10f);
        cast.RaycastTarget = false;
        cast.RectTransform.Stretch();
    }

    protected override void Pose(float seconds)
    {
        if (print == null || picture == null || cast == null || sun == null) return;
        // Runs from 0.2 to 3.0 s. At FirstLook, 1.9 s, it is 1.7 / 2.8, about 0.61, so the picture
        // is already partly up.
        var develop = Phase(seconds, 0.2f, 0.2f + DevelopSeconds);
        // Stays 0 until 4.2 s and reaches 1 at the end of the loop, so the picture is held in full
        // from 3.0 to 4.2 s and is gone when the next loop begins on blank paper.
        var leave = Phase(seconds, DevelopSeconds + HoldSeconds, Cycle);
        // the image comes up slowly, then quickly, as prints do
        picture.Alpha = Easing.Evaluate(Ease.InOutCubic, develop) * (1f - leave);
        // the red cast of the safelight is strongest half-way and gone once the print is done
        cast.Color = cast.Color with { A = 0.28f * MathF.Sin(develop * MathF.PI) };
        // the tray rocks the print gently
        print.Transform.LocalEulerAngles = new Vector3(0f, 0f, 2.5f * MathF.Sin(seconds * 2.4f));
        // Shrinks the sheet to 0.94 of its size while the picture leaves.
        print.Transform.LocalScale = new Vector3(1f - 0.06f * leave, 1f - 0.06f * leave, 1f);
        // Pulses between 0.95 and 1.05 of the sun's size, about once every 2.1 s.
        sun.RectTransform.VisualScale = 1f + 0.05f * MathF.Sin(seconds * 3f);
    }
}
