using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The parts screens are built from, in the look of <see cref="Theme.Current"/>: rounded panels and cards,
/// primary and secondary buttons with an icon and a label, icon buttons, titles, body text and counters.
/// Sizes are canvas units; every part is placed afterwards with <see cref="RectTransform.Place"/> or
/// <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class Kit
{
    private static Theme Theme => Theme.Current;

    /// <summary>A rounded panel (charcoal unless <paramref name="fill"/> is given) with the raised shadow.</summary>
    public static RoundedBox Panel(Component parent, string name, Color? fill = null, float? radius = null, bool shadow = true)
    {
        var box = Box(parent, name, fill ?? Theme.Palette.Charcoal, radius ?? Theme.Radii.Medium);
        if (shadow) Theme.Shadow.ApplyTo(box);
        box.RaycastTarget = false;
        return box;
    }

    /// <summary>A paper card with the deep card shadow, for popups and slides.</summary>
    public static RoundedBox Card(Component parent, string name, Vector2 size)
    {
        var box = Box(parent, name, Theme.Palette.Paper, Theme.Radii.Large);
        Theme.CardShadow.ApplyTo(box);
        box.RectTransform.SizeDelta = size;
        return box;
    }

    /// <summary>A rounded box without shadow: a well, a badge, a bar.</summary>
    public static RoundedBox Box(Component parent, string name, Color fill, float radius)
    {
        var rect = Ui.Node(parent, name);
        rect.SizeDelta = new Vector2(100f, 100f);
        var box = rect.SceneObject.AddComponent<RoundedBox>();
        box.Color = fill;
        box.CornerRadius = radius;
        return box;
    }

    /// <summary>The main action of a screen: a safelight-red pill with light text and an optional icon.</summary>
    public static Button PrimaryButton(Component parent, string name, string label, IconKind? icon = null, Action? onClick = null, Vector2? size = null) =>
        LabelledButton(parent, name, label, icon, onClick, size ?? new Vector2(380f, 110f), Theme.Palette.Safelight, Theme.Palette.Light, outline: false);

    /// <summary>A primary button whose icon follows its label ("Next" and an arrow).</summary>
    public static Button ForwardButton(Component parent, string name, string label, IconKind icon, Action? onClick = null, Vector2? size = null)
    {
        var button = PrimaryButton(parent, name, label, icon, onClick, size);
        var row = button.GetComponent<IconLabelRow>()!;
        row.IconAfter = true;
        row.Arrange();
        return button;
    }

    /// <summary>A second choice beside a primary button: a paper pill with ink text and a thin outline.</summary>
    public static Button SecondaryButton(Component parent, string name, string label, IconKind? icon = null, Action? onClick = null, Vector2? size = null) =>
        LabelledButton(parent, name, label, icon, onClick, size ?? new Vector2(320f, 100f), Theme.Palette.Paper, Theme.Palette.Ink, outline: true);

    /// <summary>A button in any colour with a label and an optional icon (an offer's "Watch ad").</summary>
    public static Button ColoredButton(Component parent, string name, string label, Color fill, Color ink, IconKind? icon = null, Action? onClick = null, Vector2? size = null) =>
        LabelledButton(parent, name, label, icon, onClick, size ?? new Vector2(320f, 100f), fill, ink, outline: false);

    /// <summary>A round button showing only an icon (close, undo, sound); paper with an ink icon unless coloured.</summary>
    public static Button IconButton(Component parent, string name, IconKind icon, Action? onClick = null, float size = 96f, Color? fill = null, Color? ink = null)
    {
        var box = Box(parent, name, fill ?? Theme.Palette.Paper, Theme.Radii.Pill);
        box.RectTransform.SizeDelta = new Vector2(size, size);
        Theme.Shadow.ApplyTo(box);
        var button = MakeButton(box, onClick);
        var glyph = Icon(box, "Icon", icon, ink ?? Theme.Palette.Ink, size * 0.5f);
        glyph.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        return button;
    }

    /// <summary>An icon image of <paramref name="size"/> units, rasterised at its size on screen.</summary>
    public static Image Icon(Component parent, string name, IconKind kind, Color color, float size)
    {
        var image = Ui.Image(parent, name, color);
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(size, size);
        var icon = image.SceneObject.AddComponent<VectorIcon>();
        icon.Kind = kind;
        return image;
    }

    /// <summary>A heading in the rounded title face, stretched over the parent, centred.</summary>
    public static Label Title(Component parent, string name, string text, Color? color = null, float? size = null)
    {
        var label = Ui.Label(parent, name, text, size ?? Theme.Type.Title, color ?? Theme.Palette.Ink);
        label.Face = FontFace.Title;
        label.AutoSize = true;
        label.MinFontSize = MathF.Min(label.FontSize, Theme.Type.Caption);
        return label;
    }

    /// <summary>Running text in the body face, wrapped, stretched over the parent.</summary>
    public static Label Body(Component parent, string name, string text, Color? color = null, float? size = null)
    {
        var label = Ui.Label(parent, name, text, size ?? Theme.Type.Body, color ?? Theme.Palette.Ink);
        label.Wrap = true;
        label.LineSpacing = 1.15f;
        return label;
    }

    /// <summary>
    /// A counter: a dark pill with an icon on the left and a number in the title face on the right, as the
    /// heads-up display shows coins and tokens.
    /// </summary>
    public static Counter Counter(Component parent, string name, IconKind icon, Color iconColor, Vector2? size = null)
    {
        var extent = size ?? new Vector2(230f, 84f);
        var box = Box(parent, name, Theme.Palette.Charcoal with { A = 0.88f }, Theme.Radii.Pill);
        box.RectTransform.SizeDelta = extent;
        box.OutlineWidth = 2f;
        box.OutlineColor = Theme.Palette.Smoke;
        Theme.Shadow.ApplyTo(box);
        box.RaycastTarget = false;
        var iconSize = extent.Y - 20f;
        var glyph = Icon(box, "Icon", icon, iconColor, iconSize);
        glyph.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
        var number = Ui.Label(box, "Number", "0", Theme.Type.Counter, Theme.Palette.Light);
        number.Face = FontFace.Title;
        number.Alignment = Alignment.MiddleRight;
        number.AutoSize = true;
        number.MinFontSize = Theme.Type.Caption;
        number.RectTransform.Stretch(iconSize + 20f, 6f, 24f, 6f);
        return new Counter(box, glyph.SceneObject.GetComponent<VectorIcon>()!, number);
    }

    /// <summary>
    /// A popup on its own screen canvas, closed at start: a dimmed backdrop over the whole screen and a paper
    /// card of <paramref name="cardSize"/> in the middle. Put the content on <see cref="Popup.Card"/>.
    /// </summary>
    public static Popup Popup(string name, Vector2 cardSize, int sortingOrder = 100)
    {
        var canvas = Ui.ScreenCanvas(name, sortingOrder);
        var backdrop = Ui.Panel(canvas, "Backdrop", Theme.Palette.Backdrop);
        var card = Card(canvas, "Card", cardSize);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        var o = canvas.SceneObject;
        o.SetActive(false);
        return UI.Kit.Popup.Attach(o, backdrop, card.RectTransform);
    }

    /// <summary>
    /// A rounded progress bar: a dark track and a safelight fill (unless <paramref name="fill"/> is given) as
    /// wide as the value's share of the track (nothing at 0). It shows progress only and takes no input.
    /// </summary>
    public static Slider ProgressBar(Component parent, string name, Vector2 size, Color? fill = null, Color? track = null)
    {
        var background = Box(parent, name, track ?? Theme.Palette.Smoke, Theme.Radii.Pill);
        background.RectTransform.SizeDelta = size;
        background.RaycastTarget = false;
        var bar = Box(background, "Fill", fill ?? Theme.Palette.Safelight, Theme.Radii.Pill);
        bar.RaycastTarget = false;
        var rect = bar.RectTransform;
        rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var slider = background.SceneObject.AddComponent<Slider>();
        slider.FillRect = rect;
        slider.Interactable = false;
        slider.TargetGraphic = null;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>Gives a button the theme's tints; the scale feedback comes with every button.</summary>
    public static Button MakeButton(Graphic target, Action? onClick)
    {
        var button = target.SceneObject.AddComponent<Button>();
        button.TargetGraphic = target;
        button.Colors = Theme.ControlTints;
        target.RaycastTarget = true;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    private static Button LabelledButton(Component parent, string name, string text, IconKind? icon, Action? onClick, Vector2 size, Color fill, Color ink, bool outline)
    {
        var box = Box(parent, name, fill, Theme.Radii.Pill);
        box.RectTransform.SizeDelta = size;
        Theme.Shadow.ApplyTo(box);
        if (outline)
        {
            box.OutlineWidth = 3f;
            box.OutlineColor = Theme.Palette.PaperShade * new Color(0.85f, 0.82f, 0.78f, 1f);
        }
        var button = MakeButton(box, onClick);
        var label = Ui.Label(box, "Label", text, Theme.Type.Button, ink);
        label.Face = FontFace.Title;
        label.AutoSize = true;
        label.MinFontSize = Theme.Type.Caption;
        var row = box.SceneObject.AddComponent<IconLabelRow>();
        row.Label = label;
        if (icon is { } kind)
        {
            var iconSize = MathF.Min(size.Y * 0.5f, 56f);
            row.Icon = Icon(box, "Icon", kind, ink, iconSize).RectTransform;
        }
        row.Arrange();
        return button;
    }
}
