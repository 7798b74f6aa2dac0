using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// One animated value of a <see cref="Clip"/>: the object at <see cref="Path"/> below the player's object
/// ("" is the object itself, "a/b" a grandchild), which of its values, and the curve over the clip's seconds.
/// </summary>
public sealed class ClipBinding
{
    internal ClipBinding(string path, ClipProperty property, Curve curve, Action<SceneObject, float>? setter)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Setter = setter;
    }

    /// <summary>Names from the player's object down to the animated one, separated by '/'; "" for the object itself.</summary>
    public string Path { get; }

    public ClipProperty Property { get; }

    /// <summary>The value as a function of the clip's time in seconds.</summary>
    public Curve Curve { get; }

    /// <summary>Writes the value for <see cref="ClipProperty.Custom"/>; null for the built-in properties.</summary>
    public Action<SceneObject, float>? Setter { get; }
}
