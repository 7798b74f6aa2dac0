using Darkroom.Game.Books;

namespace Darkroom.Game.Content;

/// <summary>Everything authored that the game loads at start-up, validated.</summary>
public sealed class GameContent
{
    public GameContent(
        IReadOnlyList<Book_SO> books,
        IReadOnlyDictionary<string, PageLayout> pageLayouts,
        IReadOnlyDictionary<string, TemplateDrawing> templates,
        ReviewTexts reviews)
    {
        Books = books;
        NewBooks = books;
        PageLayouts = pageLayouts;
        Templates = templates;
        Reviews = reviews;
    }

    /// <summary>The books in shelf order; fresh objects on every load, so their run-time fields start clean.</summary>
    public IReadOnlyList<Book_SO> Books { get; }

    /// <summary>The second shelf order (shelf.json's "NewBooks"), the same books as <see cref="Books"/> when it names none.</summary>
    public IReadOnlyList<Book_SO> NewBooks { get; init; }

    /// <summary>Page layouts by name.</summary>
    public IReadOnlyDictionary<string, PageLayout> PageLayouts { get; }

    /// <summary>Template drawings by name.</summary>
    public IReadOnlyDictionary<string, TemplateDrawing> Templates { get; }

    public ReviewTexts Reviews { get; }

    /// <summary>
    /// This content with books of its own (copies, in the same two orders), sharing the read-only rest: the books
    /// carry the state of one game (unlocked, the selected slot and prompt), which games side by side must not share.
    /// </summary>
    public GameContent WithOwnBooks()
    {
        var copies = new Dictionary<Book_SO, Book_SO>(ReferenceEqualityComparer.Instance);
        Book_SO Own(Book_SO book) => copies.TryGetValue(book, out var copy) ? copy : copies[book] = book.Copy();
        return new GameContent(Books.Select(Own).ToArray(), PageLayouts, Templates, Reviews) { NewBooks = NewBooks.Select(Own).ToArray() };
    }
}
