namespace Darkroom.Game.Books;

/// <summary>
/// The 3D book models the content may name, with what each can show: its page-turn rig (turns on each side
/// of rest, the spread where the right end zone starts) and so its number of spreads.
/// </summary>
public static class BookModels
{
    /// <summary>The hardcover: a stack of six page sheets, two turns on each side of rest, five spreads.</summary>
    public static readonly BookModel Hardcover = new("Hardcover", MiddlePage: 2, LastPage: 2, PageSheets: 6);

    public static IReadOnlyList<BookModel> All { get; } = [Hardcover];

    /// <summary>The model of that name (exact), or null.</summary>
    public static BookModel? Find(string name) => All.FirstOrDefault(m => m.Name == name);
}

/// <summary>One 3D book model's page rig.</summary>
public sealed record BookModel(string Name, int MiddlePage, int LastPage, int PageSheets)
{
    /// <summary>Spreads the rig can turn to: 0 … <see cref="LastPage"/> + <see cref="MiddlePage"/>.</summary>
    public int SpreadCount => LastPage + MiddlePage + 1;

    /// <summary>Picture slots of a book shown by this model with pages of <paramref name="slotsPerPage"/> slots.</summary>
    public int SlotCount(int slotsPerPage) => SpreadCount * 2 * slotsPerPage;
}
