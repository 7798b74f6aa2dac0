/*
 * Checks how a book answers for its order slots and how a prompt is built from an order or from
 * the book alone. Each test makes a small book in memory through BookWithOrders, where order 1
 * alone carries a drawing and its icon, so one book covers prompts with and without templates. No
 * scene is started and no content is loaded.
 */
using System.Numerics;
using Darkroom.Game.Books;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class Book_SOTests
{
    private static readonly TemplateDrawing dot = new("dot", [new TemplateStroke([new Vector2(0.5f, 0.5f)], 0.02f)]);

    /// <summary>
    /// Every text carries its index, so a value read from the wrong slot shows in the failed
    /// assertion. A count below 2 gives a book without templates.
    /// </summary>
    private static Book_SO BookWithOrders(int count) => new(Enumerable.Range(0, count).Select(i => new Order_SO
    {
        ShortPrompt = $"Short {i}",
        FullPrompt = $"Full {i}",
        TemplatePrefabs = i == 1 ? [dot] : [],
        TemplateIcons = i == 1 ? [new TemplateIcon(dot)] : [],
    }).ToArray())
    {
        PlayerPromptAppendix = "in crayon",
    };

    [Fact]
    public void Slots_below_the_order_count_are_order_slots_and_the_rest_are_free()
    {
        var book = BookWithOrders(12);
        Assert.Equal(12, book.PromptsCount());
        Assert.All(Enumerable.Range(0, 12), i => Assert.True(book.PromptAvailable(i)));
        Assert.All(Enumerable.Range(12, 4), i => Assert.False(book.PromptAvailable(i)));

        var empty = BookWithOrders(0);
        Assert.Equal(0, empty.PromptsCount());
        Assert.False(empty.PromptAvailable(0));
    }

    [Fact]
    public void The_forms_without_an_index_use_the_selected_slot()
    {
        var book = BookWithOrders(12);
        book.SelectedPictureIndex = 1;

        Assert.Same(book.GetOrder(1), book.GetOrder());
        Assert.Equal("Short 1", book.GetShortPrompt());
        Assert.Equal("Full 1", book.GetFullPrompt());
        Assert.Same(book.GetOrder(1).TemplatePrefabs, book.GetTemplatePrefabs());
        Assert.Same(book.GetOrder(1).TemplateIcons, book.GetTemplateIcons());
        Assert.True(book.PromptAvailable());

        // Slot 12 is one past the last order (11), so the selected slot is free, while an index
        // passed in still reads its order whatever is selected.
        book.SelectedPictureIndex = 12;
        Assert.False(book.PromptAvailable());
        Assert.Equal("Full 11", book.GetFullPrompt(11));
    }

    [Fact]
    public void An_order_prompt_copies_the_template_arrays_and_a_free_prompt_carries_only_the_appendix()
    {
        var book = BookWithOrders(3);

        var withTemplates = PromptData.ForOrder(book.GetOrder(1));
        Assert.Equal(("Short 1", "Full 1"), (withTemplates.ShortPrompt, withTemplates.FullPrompt));
        // NotSame with Equal asks for a new array holding the same drawings.
        Assert.NotSame(book.GetTemplatePrefabs(1), withTemplates.TemplatePrefabs);
        Assert.Equal(book.GetTemplatePrefabs(1), withTemplates.TemplatePrefabs);
        Assert.Equal(book.GetTemplateIcons(1), withTemplates.TemplateIcons);

        var without = PromptData.ForOrder(book.GetOrder(0));
        // Order 0 holds empty arrays, yet its prompt holds null, so null is what marks a prompt
        // without templates.
        Assert.Null(without.TemplatePrefabs);
        Assert.Null(without.TemplateIcons);

        var free = PromptData.ForPlayerPrompt(book);
        Assert.Equal("in crayon", free.PlayerPromptAppendix);
        Assert.Equal(("", ""), (free.ShortPrompt, free.FullPrompt));
        Assert.Null(free.TemplatePrefabs);
    }
}
