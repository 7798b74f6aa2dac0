namespace Darkroom.Engine.UI;

/// <summary>Lays its children out left to right with <see cref="LinearLayoutGroup.Spacing"/> between them.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(horizontal: true) { }
}
