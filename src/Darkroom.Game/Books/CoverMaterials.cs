using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Books;

/// <summary>Turns a book's authored cover looks into materials for its cover mesh.</summary>
public static class CoverMaterials
{
    public static Material Make(CoverMaterial look) => new(Renderer.DefaultShaderName) { Name = "Cover", Color = look.Color };
}
