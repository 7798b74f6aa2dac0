using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// Places the active children that have a rectangle inside this object's rectangle. Runs once per frame in
/// LateUpdate while enabled (before drawing), and at once through <see cref="Rebuild"/>; a disabled group
/// leaves its children where they are.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();
    private RectTransform? rectTransform;

    /// <summary>Space kept free inside the edges, in canvas units.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it does not fill the rectangle.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>The group's own rectangle.</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The size the children need, padding included, in canvas units.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Lays the children out now.</summary>
    public abstract void Rebuild();

    /// <summary>The children that take part, in sibling order (active, with a rectangle).</summary>
    protected List<RectTransform> Children
    {
        get
        {
            children.Clear();
            var all = Transform.Children;
            for (var i = 0; i < all.Count; i++)
            {
                var o = all[i].SceneObject;
                if (!o.ActiveSelf) continue;
                var rect = o.GetComponent<RectTransform>();
                if (rect != null) children.Add(rect);
            }
            return children;
        }
    }

    /// <summary>The rectangle inside the padding, in local units.</summary>
    protected Rect Inner
    {
        get
        {
            var r = RectTransform.Rect;
            return new Rect(r.X + Padding.Left, r.Y + Padding.Bottom,
                MathF.Max(0f, r.Width - Padding.Left - Padding.Right), MathF.Max(0f, r.Height - Padding.Top - Padding.Bottom));
        }
    }

    /// <summary>Left edge of a block of the given width, by the alignment's column.</summary>
    protected float AlignX(Rect inner, float width) => ((int)ChildAlignment % 3) switch
    {
        0 => inner.X,
        1 => inner.X + (inner.Width - width) * 0.5f,
        _ => inner.XMax - width,
    };

    /// <summary>Bottom edge of a block of the given height, by the alignment's row.</summary>
    protected float AlignY(Rect inner, float height) => ((int)ChildAlignment / 3) switch
    {
        0 => inner.YMax - height,
        1 => inner.Y + (inner.Height - height) * 0.5f,
        _ => inner.Y,
    };

    protected override void OnEnable() => UiSystem.Of(SceneObject.Runtime).Register(this);

    protected override void OnDisable() => UiSystem.Of(SceneObject.Runtime).Unregister(this);

    protected override void LateUpdate() => UiSystem.Of(SceneObject.Runtime).LayoutOncePerFrame();
}
