
namespace Darkroom.Game.Books;

/// <summary>The prompt of one drawing, built fresh by the game hub each time a drawing starts.</summary>
public sealed class PromptData
{
    /// <summary>The order's caption (order slots), or what the player typed (free slots, set when accepted).</summary>
    public string ShortPrompt = "";

    /// <summary>The order's full prompt; for a free slot the drawing flow fills it with the typed text, a space and the appendix.</summary>
    public string FullPrompt = "";

    /// <summary>The book's appendix for typed prompts (free slots only).</summary>
    public string PlayerPromptAppendix = "";

    /// <summary>A shallow copy of the order's icons, or null when the order has none or the slot is free.</summary>
    public TemplateIcon[]? TemplateIcons;

    /// <summary>A shallow copy of the order's template drawings, or null when the order has none or the slot is free.</summary>
    public TemplateDrawing[]? TemplatePrefabs;

    /// <summary>The prompt of an order slot: its texts and new arrays holding the same templates (none when it has no templates).</summary>
    public static PromptData ForOrder(Order_SO order) => new()
    {
        ShortPrompt = order.ShortPrompt,
        FullPrompt = order.FullPrompt,
        TemplateIcons = order.TemplateIcons.Length > 0 ? (TemplateIcon[])order.TemplateIcons.Clone() : null,
        TemplatePrefabs = order.TemplatePrefabs.Length > 0 ? (TemplateDrawing[])order.TemplatePrefabs.Clone() : null,
    };

    /// <summary>The prompt of a free slot: only the book's appendix, the player types the rest.</summary>
    public static PromptData ForPlayerPrompt(Book_SO book) => new() { PlayerPromptAppendix = book.PlayerPromptAppendix };
}
