using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Short ways to build user-interface objects in code, as scene builders do. Every object gets a
/// rectangle; sizes and positions are canvas units, to be placed afterwards with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class Ui
{
    /// <summary>A root screen-space canvas fitted to the window.</summary>
    public static Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.Refresh();
        return canvas;
    }

    /// <summary>
    /// A world-space canvas under a parent: <paramref name="size"/> in canvas units, each of which is
    /// <paramref name="worldUnitsPerUnit"/> world units.
    /// </summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float worldUnitsPerUnit, Camera? camera = null)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.EventCamera = camera;
        // the canvas fitted itself to the screen when it woke; a world canvas is placed by its parent instead
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = new Vector3(worldUnitsPerUnit, worldUnitsPerUnit, worldUnitsPerUnit);
        rect.SizeDelta = size;
        return canvas;
    }

    /// <summary>An empty object with a rectangle.</summary>
    public static RectTransform Node(Component parent, string name) => Node(parent.Transform, name);

    public static RectTransform Node(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>An image stretched over its parent, in a colour (white unless given).</summary>
    public static Image Panel(Component parent, string name, Color? color = null)
    {
        var image = Image(parent, name, color);
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>An image of 100 × 100 units in the parent's centre, in a colour (white unless given).</summary>
    public static Image Image(Component parent, string name, Color? color = null)
    {
        var rect = Node(parent, name);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Label Label(Component parent, string name, string text, float fontSize = 36f, Color? color = null)
    {
        var rect = Node(parent, name);
        rect.Stretch();
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.Black;
        return label;
    }

    /// <summary>A button with a background image and a centred label, calling <paramref name="onClick"/> when clicked.</summary>
    public static Button Button(Component parent, string name, string label, Action? onClick = null, float fontSize = 36f)
    {
        var image = Image(parent, name);
        image.RectTransform.SizeDelta = new Vector2(240f, 80f);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(image, "Label", label, fontSize);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle, from 0 to 1.</summary>
    public static Slider Slider(Component parent, string name, Color? fill = null)
    {
        var background = Image(parent, name, new Color(0.85f, 0.85f, 0.85f, 1f));
        background.RectTransform.SizeDelta = new Vector2(400f, 30f);
        var fillImage = Image(background, "Fill", fill ?? new Color(0.3f, 0.6f, 0.95f, 1f));
        fillImage.RaycastTarget = false;
        var fillRect = fillImage.RectTransform;
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.AnchoredPosition = Vector2.Zero;
        var track = Node(background, "Handle Area");
        track.Stretch();
        var handle = Image(track, "Handle");
        handle.RaycastTarget = false;
        handle.RectTransform.SizeDelta = new Vector2(30f, 40f);

        var slider = background.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fillRect;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>
    /// A scroll view: a masked viewport over the whole object and a content rectangle of the given size,
    /// pinned to the viewport's upper left.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, string name, Vector2 contentSize, bool horizontal, bool vertical)
    {
        var background = Image(parent, name, new Color(1f, 1f, 1f, 0f));
        background.RectTransform.SizeDelta = new Vector2(600f, 800f);
        var viewport = Image(background, "Viewport", new Color(1f, 1f, 1f, 0f));
        viewport.RectTransform.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Node(viewport, "Content");
        content.Place(new Vector2(0f, 1f), Vector2.Zero, contentSize);

        var scroll = background.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A one-line text field with a background that clips it, a text label and a placeholder.</summary>
    public static TextInput TextInput(Component parent, string name, string placeholder = "", float fontSize = 36f)
    {
        var background = Image(parent, name);
        background.RectTransform.SizeDelta = new Vector2(560f, 80f);
        background.SceneObject.AddComponent<RectMask>();
        var text = Label(background, "Text", "", fontSize);
        text.Alignment = Alignment.MiddleLeft;
        text.RectTransform.Stretch(16f, 8f, 16f, 8f);
        var hint = Label(background, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 1f));
        hint.Alignment = Alignment.MiddleLeft;
        hint.RectTransform.Stretch(16f, 8f, 16f, 8f);

        var input = background.SceneObject.AddComponent<TextInput>();
        input.TargetGraphic = background;
        input.TextLabel = text;
        input.Placeholder = hint;
        return input;
    }
}
