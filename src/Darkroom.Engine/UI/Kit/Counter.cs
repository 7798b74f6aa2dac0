namespace Darkroom.Engine.UI.Kit;

/// <summary>A counter made by <see cref="Kit.Counter"/>: its pill, its icon and its number.</summary>
public sealed record Counter(RoundedBox Background, VectorIcon Icon, Label Number);
