namespace Darkroom.Game.Content;

/// <summary>The authored reviewer names and review texts the review feed picks from; entries are distinct.</summary>
public sealed record ReviewTexts(IReadOnlyList<string> Names, IReadOnlyList<string> Reviews);
