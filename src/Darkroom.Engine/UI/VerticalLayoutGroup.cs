namespace Darkroom.Engine.UI;

/// <summary>Lays its children out top to bottom with <see cref="LinearLayoutGroup.Spacing"/> between them.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(horizontal: false) { }
}
