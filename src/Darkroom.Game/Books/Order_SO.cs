
namespace Darkroom.Game.Books;

/// <summary>
/// One order of a book: the caption shown in its slot, the prompt sent to the image service, and the
/// template drawings the player may start from. Authored content, read-only while the game runs.
/// </summary>
public sealed class Order_SO
{
    /// <summary>The authored style label; kept with the content, not read by the game.</summary>
    public string Style = "";

    /// <summary>The caption of the empty slot, and the short form of the prompt handed to the drawing.</summary>
    public string ShortPrompt = "";

    /// <summary>The prompt sent to the image-generation service.</summary>
    public string FullPrompt = "";

    /// <summary>Icons of the template drawings, entry i belonging to <see cref="TemplatePrefabs"/>[i]; empty when the order has none.</summary>
    public TemplateIcon[] TemplateIcons = [];

    /// <summary>The template drawings the drawing tools can lay on the paper; empty when the order has none.</summary>
    public TemplateDrawing[] TemplatePrefabs = [];
}
