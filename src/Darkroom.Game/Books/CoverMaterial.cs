using Darkroom.Engine.Mathematics;

namespace Darkroom.Game.Books;

/// <summary>The authored look of one cover material of a book; the book model turns it into a material.</summary>
public sealed record CoverMaterial(Color Color);
