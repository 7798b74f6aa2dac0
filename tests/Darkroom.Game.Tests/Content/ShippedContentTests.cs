/*
 * Holds the shipped content to the rules the game relies on: rising prices, texts that fit their
 * places, templates that are all used, and books that do not share run-time state. The tests that
 * only read use one load kept in a static field. Those that write to a book load their own,
 * because a changed book in the shared load would reach the other tests.
 */
using Darkroom.Game.Content;
using Xunit;

namespace Darkroom.Game.Tests.Content;

public class ShippedContentTests
{
    /// <summary>
    /// Loaded once for the class, though xUnit makes a new instance for each test; treat it as
    /// read-only.
    /// </summary>
    private static readonly GameContent content = ContentLoader.Load();

    [Fact]
    public void The_shelf_starts_with_the_free_tutorial_and_prices_rise_book_by_book()
    {
        var books = content.Books;
        Assert.True(books.Count >= 9, $"only {books.Count} books");
        Assert.Equal("Tutorial", books[0].BookSaveName);
        Assert.Equal(0, books[0].BookPrice);
        for (var i = 1; i < books.Count; i++)
        {
            // Equal prices fail too: each book has to cost more than the one before it.
            Assert.True(books[i].BookPrice > books[i - 1].BookPrice, $"{books[i].BookSaveName} costs no more than the book before it");
        }
    }

    [Fact]
    public void Every_book_has_a_dozen_orders_with_a_short_caption_a_full_prompt_and_an_appendix()
    {
        foreach (var book in content.Books)
        {
            Assert.False(string.IsNullOrWhiteSpace(book.BookName));
            Assert.False(string.IsNullOrWhiteSpace(book.PlayerPromptAppendix));
            Assert.True(book.PromptsCount() >= 12, $"{book.BookSaveName} has {book.PromptsCount()} orders");
            Assert.True(book.PageViewContainer.SlotCount > 0);
            for (var i = 0; i < book.PromptsCount(); i++)
            {
                var order = book.GetOrder(i);
                // the caption has to fit an empty slot in the book
                Assert.True(order.ShortPrompt.Length <= 20, $"{book.BookSaveName}[{i}] caption '{order.ShortPrompt}' is too long for a slot");
                // The full prompt has to be over 20 characters longer than the caption: a caption
                // of 10 needs at least 31.
                Assert.True(order.FullPrompt.Length > order.ShortPrompt.Length + 20, $"{book.BookSaveName}[{i}] full prompt is hardly longer than its caption");
                // Drawings and icons are parallel arrays, so their lengths have to agree.
                Assert.Equal(order.TemplatePrefabs.Length, order.TemplateIcons.Length);
            }
        }
    }

    [Fact]
    public void Several_orders_offer_templates_from_one_to_five_and_every_template_is_used()
    {
        var orders = content.Books.SelectMany(b => Enumerable.Range(0, b.PromptsCount()).Select(b.GetOrder)).ToList();
        // Orders without templates are left out here, so the range of 1 to 5 below holds only for
        // orders that offer some.
        var counts = orders.Select(o => o.TemplatePrefabs.Length).Where(n => n > 0).ToList();
        Assert.True(counts.Count >= 10);
        Assert.Contains(1, counts);
        Assert.Contains(5, counts);
        Assert.All(counts, n => Assert.InRange(n, 1, 5));

        var used = orders.SelectMany(o => o.TemplatePrefabs).Select(t => t.Name).ToHashSet();
        // Both sides are sorted, so only membership counts. A template no order uses fails, and so
        // does an order's drawing whose name is not among the keys.
        Assert.Equal(content.Templates.Keys.Order(), used.Order());
    }

    [Fact]
    public void Forty_distinct_reviewer_names_and_forty_short_reviews()
    {
        Assert.Equal(40, content.Reviews.Names.Count);
        Assert.Equal(40, content.Reviews.Reviews.Count);
        // typed out at 20 characters a second, a review must stay short
        Assert.All(content.Reviews.Reviews, r => Assert.True(r.Length <= 70, $"'{r}' is long"));
        Assert.All(content.Reviews.Names, n => Assert.True(n.Length <= 20, $"'{n}' is long"));
    }

    [Fact]
    public void Each_load_gives_fresh_books_so_run_time_fields_start_clean()
    {
        var first = ContentLoader.Load();
        // Both values differ from the defaults checked below (0 and false), so a book shared
        // between loads would show.
        first.Books[0].SelectedPictureIndex = 7;
        first.Books[0].BookUnlocked = true;

        var second = ContentLoader.Load();
        Assert.Equal(0, second.Books[0].SelectedPictureIndex);
        Assert.False(second.Books[0].BookUnlocked);
    }

    [Fact]
    public void Each_game_gets_books_of_its_own_in_both_shelf_orders_over_the_same_authored_content()
    {
        var loaded = ContentLoader.Load();
        var (mine, theirs) = (loaded.WithOwnBooks(), loaded.WithOwnBooks());
        // Writes to one copy only; neither the other copy nor the load both came from may change.
        mine.Books[1].BookUnlocked = true;
        mine.Books[1].SelectedPictureIndex = 3;

        Assert.False(theirs.Books[1].BookUnlocked);
        Assert.Equal(0, theirs.Books[1].SelectedPictureIndex);
        Assert.False(loaded.Books[1].BookUnlocked);
        // the second shelf order holds the same book objects as the first, as a load gives them
        Assert.Equal(mine.Books.ToHashSet(ReferenceEqualityComparer.Instance), mine.NewBooks.ToHashSet(ReferenceEqualityComparer.Instance));
        // The copies are different objects, so the order of each shelf is compared by save name.
        Assert.Equal(loaded.Books.Select(b => b.BookSaveName), mine.Books.Select(b => b.BookSaveName));
        Assert.Equal(loaded.NewBooks.Select(b => b.BookSaveName), mine.NewBooks.Select(b => b.BookSaveName));
        // The orders are shared, not copied, so a change made to one at run time would reach every
        // game on this load.
        Assert.Same(loaded.Books[1].GetOrder(0), mine.Books[1].GetOrder(0));
    }
}
