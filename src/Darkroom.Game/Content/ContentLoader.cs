/*
 * Turns the JSON files of the assets folder into the objects the game works with, and throws at
 * the first problem it meets. Load goes in order of dependency: page layouts and template drawings
 * come first, because books and their orders refer to them by name, and the review texts come
 * last. File bytes enter through Read, which wraps the parsed root in a ContentNode that carries
 * the file name, so a later Fail can say where the bad value stands. Nothing is kept between
 * loads: the lookup tables are created per call and passed down as arguments.
 */
using System.Numerics;
using System.Text.Json;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Books;

namespace Darkroom.Game.Content;

/// <summary>
/// Reads the authored content (books, orders, page layouts, template drawings, reviews) from the assets
/// folder and checks it. Bad content stops the load with a <see cref="ContentException"/> naming the file
/// and the field, so a broken shelf is found at start-up rather than in the middle of a drawing.
/// The format is described in assets/README.md.
/// </summary>
public static class ContentLoader
{
    public const string ShelfFile = "shelf.json";
    public const string PagesFile = "pages.json";
    public const string ReviewsFile = "reviews.json";
    /// <summary>
    /// Joined to file names with a forward slash, and the result serves both as the path to read
    /// and as the file name in error messages.
    /// </summary>
    public const string BooksFolder = "books";
    public const string TemplatesFolder = "templates";

    /// <summary>The longest save name; it becomes a folder name and a settings-key prefix.</summary>
    public const int MaxSaveNameLength = 64;

    /// <summary>
    /// Lets authors leave comments and a trailing comma in the files; Read is the one place that
    /// parses, so this holds for all content.
    /// </summary>
    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The assets folder next to the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Loads and validates everything under <paramref name="folder"/> (the default folder when null).</summary>
    public static GameContent Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var pages = LoadPages(folder);
        var templates = LoadTemplates(folder);
        // Both shelf orders come out of one call so that they can share book objects. Pages and
        // templates must be complete by now, since a name missing from them is treated as an error
        // in the book.
        var (books, newBooks) = LoadBooks(folder, pages, templates);
        var reviews = LoadReviews(folder);
        return new GameContent(books, pages, templates, reviews) { NewBooks = newBooks };
    }

    /// <summary>
    /// Why <paramref name="saveName"/> cannot be a book's save name, or null when it can. A save name names
    /// a folder under the data folder, so it is kept to letters, digits, '_' and '-': no separators, no dots,
    /// nothing that could lead out of that folder.
    /// </summary>
    public static string? SaveNameProblem(string saveName)
    {
        // The texts returned here have no subject, because callers put their own in front: the
        // book's save name field, or a book file name on the shelf.
        if (saveName.Length == 0)
        {
            return "must not be empty";
        }

        if (saveName.Length > MaxSaveNameLength)
        {
            return $"must be at most {MaxSaveNameLength} characters long";
        }

        foreach (var c in saveName)
        {
            // The test is for ASCII, so an accented letter such as 'é' is refused as well as a
            // space, a dot or a slash.
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return $"may hold only letters, digits, '_' and '-' (it names the book's folder of pictures), not '{c}'";
            }
        }

        // Comparing the whole name is enough, because the loop above has already refused dots and
        // a form such as "NUL.txt" cannot get this far.
        if (IsWindowsDeviceName(saveName))
        {
            return $"must not be '{saveName}', which Windows keeps for a device, so no folder of pictures could have that name";
        }

        return null;
    }

    private static bool IsWindowsDeviceName(string name)
    {
        // Windows ignores case in these names, and the invariant culture keeps the result the same
        // under any system language. "com1" becomes "COM1" and matches; "COM10" has five
        // characters and "COMA" no final digit, so both pass.
        var upper = name.ToUpperInvariant();
        return upper is "CON" or "PRN" or "AUX" or "NUL"
            || (upper.Length == 4 && (upper.StartsWith("COM", StringComparison.Ordinal) || upper.StartsWith("LPT", StringComparison.Ordinal)) && upper[3] is >= '0' and <= '9');
    }

    private static (List<Book_SO> Books, List<Book_SO> NewBooks) LoadBooks(string folder, IReadOnlyDictionary<string, PageLayout> pages, IReadOnlyDictionary<string, TemplateDrawing> templates)
    {
        var shelf = Read(folder, ShelfFile);
        shelf.AllowOnly("Books", "NewBooks");
        // Keyed by file stem and shared by both lists: a book on both is read once, and the two
        // lists hold the same object.
        var loaded = new Dictionary<string, Book_SO>(StringComparer.OrdinalIgnoreCase);
        // Maps a save name to the file that claimed it. It spans both lists, so a clash is found
        // even between a book found just in Books and another found just in NewBooks.
        var saveNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var books = ReadShelfList(shelf.Member("Books"), folder, pages, templates, loaded, saveNames);
        // the second shelf order, used when the remote configuration asks for the new book list
        var newBooks = shelf.TryMember("NewBooks", out var second) ? ReadShelfList(second, folder, pages, templates, loaded, saveNames) : books;
        // Without a NewBooks member the pair holds the same list object twice, not a copy.
        return (books, newBooks);
    }

    private static List<Book_SO> ReadShelfList(
        ContentNode list, string folder, IReadOnlyDictionary<string, PageLayout> pages, IReadOnlyDictionary<string, TemplateDrawing> templates,
        Dictionary<string, Book_SO> loaded, Dictionary<string, string> saveNames)
    {
        var entries = list.Items();
        if (entries.Count == 0)
        {
            throw list.Fail("must name at least one book");
        }

        var books = new List<Book_SO>(entries.Count);
        // Lives for one list, unlike the two dictionaries passed in: a book may stand on both
        // lists but not twice on one. Case is ignored, so "Cats" and "cats" count as a repeat.
        var files = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in entries)
        {
            var stem = entry.NonEmptyText();
            // The stem becomes part of a path below, so it has to meet the save name rules before
            // any file is opened.
            if (SaveNameProblem(stem) is { } badStem)
            {
                throw entry.Fail($"is a book file name that {badStem}");
            }

            if (!files.Add(stem))
            {
                throw entry.Fail($"names the book '{stem}' a second time");
            }

            // With Books [a, b] and NewBooks [b, c], the second pass takes b from here and reads
            // just c, whose save name is then compared with those of a and b.
            if (!loaded.TryGetValue(stem, out var book))
            {
                var file = $"{BooksFolder}/{stem}.json";
                book = ReadBook(Read(folder, file), pages, templates);
                // names that differ only in case would share one folder on a case-insensitive disk
                if (saveNames.TryGetValue(book.BookSaveName, out var other))
                {
                    throw new ContentException(file, "BookSaveName", $"'{book.BookSaveName}' is already the save name of {other} (save names must differ in more than letter case)");
                }

                // Both tables are filled after the checks have passed, and together, so each
                // loaded book has its save name registered.
                saveNames.Add(book.BookSaveName, file);
                loaded.Add(stem, book);
            }

            books.Add(book);
        }

        return books;
    }

    private static Book_SO ReadBook(ContentNode root, IReadOnlyDictionary<string, PageLayout> pages, IReadOnlyDictionary<string, TemplateDrawing> templates)
    {
        // The names listed here are the ones read below; a field added to the book format needs
        // both an entry here and a read.
        root.AllowOnly(
            "BookName", "BookDescription", "BookSaveName", "BookPrice", "BookScriptPrefab", "BookCoverMaterial_1",
            "BookCoverMaterial_2", "PageViewContainer", "orders", "PlayerPromptAppendix");

        var saveNameNode = root.Member("BookSaveName");
        // Read with Text rather than NonEmptyText, since SaveNameProblem has its own answer for an
        // empty name.
        var saveName = saveNameNode.Text();
        if (SaveNameProblem(saveName) is { } problem)
        {
            throw saveNameNode.Fail(problem);
        }

        var priceNode = root.Member("BookPrice");
        var price = priceNode.Int();
        // Zero is accepted as a price.
        if (price < 0)
        {
            throw priceNode.Fail($"must not be negative, not {price}");
        }

        var pageNode = root.Member("PageViewContainer");
        var pageName = pageNode.NonEmptyText();
        // Layout names are matched with regard to case, unlike book file names.
        if (!pages.TryGetValue(pageName, out var page))
        {
            throw pageNode.Fail($"names the page layout '{pageName}', which {PagesFile} does not define");
        }

        var modelNode = root.Member("BookScriptPrefab");
        var modelName = modelNode.NonEmptyText();
        if (BookModels.Find(modelName) is not { } model)
        {
            throw modelNode.Fail($"names the book model '{modelName}', which is not one of {string.Join(", ", BookModels.All.Select(m => m.Name))}");
        }

        var orderNodes = root.Member("orders");
        // ToArray runs ReadOrder at once, so a fault inside an order is reported before the count
        // is checked.
        var orders = orderNodes.Items().Select(node => ReadOrder(node, templates)).ToArray();
        var capacity = model.SlotCount(page.SlotCount);
        // Fewer orders than slots is fine; more would leave orders without a place. By the sum in
        // the message, 5 spreads of two pages with 4 slots hold 40 orders, so 40 pass and 41 fail.
        if (orders.Length > capacity)
        {
            throw orderNodes.Fail($"holds {orders.Length} orders, but a '{modelName}' book with pages of '{pageName}' has only {capacity} slots ({model.SpreadCount} spreads of two pages of {page.SlotCount})");
        }

        return new Book_SO(orders)
        {
            BookName = root.Member("BookName").NonEmptyText(),
            BookDescription = root.Member("BookDescription").Text(),
            BookSaveName = saveName,
            BookPrice = price,
            BookScriptPrefab = modelName,
            BookCoverMaterial_1 = ReadCover(root.Member("BookCoverMaterial_1")),
            BookCoverMaterial_2 = ReadCover(root.Member("BookCoverMaterial_2")),
            PageViewContainer = page,
            PlayerPromptAppendix = root.Member("PlayerPromptAppendix").Text(),
        };
    }

    private static Order_SO ReadOrder(ContentNode node, IReadOnlyDictionary<string, TemplateDrawing> templates)
    {
        node.AllowOnly("Style", "ShortPrompt", "FullPrompt", "TemplatePrefabs");
        var drawings = new List<TemplateDrawing>();
        // The member is optional. Without it both arrays below are empty rather than null, which
        // PromptData.ForOrder relies on when it reads their Length.
        if (node.TryMember("TemplatePrefabs", out var list))
        {
            foreach (var item in list.Items())
            {
                var name = item.NonEmptyText();
                if (!templates.TryGetValue(name, out var drawing))
                {
                    throw item.Fail($"names the template '{name}', which has no file {TemplatesFolder}/{name}.json");
                }

                // Orders that name the same template share one TemplateDrawing object.
                drawings.Add(drawing);
            }
        }

        // The icons are built from the drawings in list order, so the same index in both arrays
        // refers to the same template.
        return new Order_SO
        {
            Style = node.Member("Style").Text(),
            ShortPrompt = node.Member("ShortPrompt").NonEmptyText(),
            FullPrompt = node.Member("FullPrompt").NonEmptyText(),
            TemplatePrefabs = drawings.ToArray(),
            TemplateIcons = drawings.Select(d => new TemplateIcon(d)).ToArray(),
        };
    }

    private static CoverMaterial ReadCover(ContentNode node)
    {
        node.AllowOnly("Color");
        var colorNode = node.Member("Color");
        var text = colorNode.Text();
        // The length is '#' plus 6 or 8 hex digits, and testing it first means text[0] is never
        // read from an empty string. "#12AB3G" has the right length but fails on the G.
        if (text.Length is not (7 or 9) || text[0] != '#' || text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF"))
        {
            throw colorNode.Fail($"must be a colour written #RRGGBB or #RRGGBBAA, not '{text}'");
        }

        return new CoverMaterial(Color.FromHex(text));
    }

    private static Dictionary<string, PageLayout> LoadPages(string folder)
    {
        var root = Read(folder, PagesFile);
        root.AllowOnly("Pages");
        var layouts = new Dictionary<string, PageLayout>(StringComparer.Ordinal);
        // A layout's name is its member name inside the Pages object, and that is what a book's
        // PageViewContainer must match.
        foreach (var page in root.Member("Pages").Members())
        {
            page.AllowOnly("Slots");
            var slots = new List<Rect>();
            foreach (var slot in page.Member("Slots").Items())
            {
                slot.AllowOnly("X", "Y", "Width", "Height");
                var rect = new Rect(
                    slot.Member("X").FloatIn(0f, 1f), slot.Member("Y").FloatIn(0f, 1f),
                    slot.Member("Width").FloatIn(0.01f, 1f), slot.Member("Height").FloatIn(0.01f, 1f));
                // Positions and sizes are fractions of the page. The small allowance absorbs float
                // rounding in sums meant to be exactly 1, while X 0.75 with Width 0.5 gives 1.25
                // and is refused.
                if (rect.XMax > 1.0001f || rect.YMax > 1.0001f)
                {
                    throw slot.Fail("reaches past the edge of the page (X + Width and Y + Height must stay within 1)");
                }

                slots.Add(rect);
            }

            if (slots.Count == 0)
            {
                throw page.Member("Slots").Fail("must hold at least one slot");
            }

            layouts.Add(page.Name, new PageLayout(page.Name, slots));
        }

        if (layouts.Count == 0)
        {
            throw root.Member("Pages").Fail("must define at least one page layout");
        }

        return layouts;
    }

    private static Dictionary<string, TemplateDrawing> LoadTemplates(string folder)
    {
        var templates = new Dictionary<string, TemplateDrawing>(StringComparer.Ordinal);
        var directory = Path.Combine(folder, TemplatesFolder);
        // A missing folder means no templates and is not an error here; an order that names one
        // then fails in ReadOrder.
        if (!Directory.Exists(directory))
        {
            return templates;
        }

        // The file system promises no order, so sorting makes the same bad file the first one
        // reported on each machine.
        foreach (var path in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = $"{TemplatesFolder}/{name}.json";
            var root = Read(folder, file);
            root.AllowOnly("Width", "Strokes");
            // Required even when all strokes bring their own Width; it is the fallback for those
            // that don't.
            var width = root.Member("Width").FloatIn(0.001f, 0.2f);
            var strokes = new List<TemplateStroke>();
            foreach (var strokeNode in root.Member("Strokes").Items())
            {
                strokeNode.AllowOnly("Points", "Width");
                var strokeWidth = strokeNode.TryMember("Width", out var w) ? w.FloatIn(0.001f, 0.2f) : width;
                var points = new List<Vector2>();
                foreach (var pointNode in strokeNode.Member("Points").Items())
                {
                    var xy = pointNode.Items();
                    if (xy.Count != 2)
                    {
                        throw pointNode.Fail($"must be a point [x, y], not a list of {xy.Count}");
                    }

                    points.Add(new Vector2(xy[0].FloatIn(0f, 1f), xy[1].FloatIn(0f, 1f)));
                }

                // One point is enough for a stroke.
                if (points.Count == 0)
                {
                    throw strokeNode.Member("Points").Fail("must hold at least one point");
                }

                strokes.Add(new TemplateStroke(points, strokeWidth));
            }

            if (strokes.Count == 0)
            {
                throw root.Member("Strokes").Fail("must hold at least one stroke");
            }

            templates.Add(name, new TemplateDrawing(name, strokes));
        }

        return templates;
    }

    private static ReviewTexts LoadReviews(string folder)
    {
        var root = Read(folder, ReviewsFile);
        root.AllowOnly("Names", "Reviews");
        // Each list is checked on its own, so a text may appear in both.
        return new ReviewTexts(DistinctTexts(root.Member("Names")), DistinctTexts(root.Member("Reviews")));
    }

    // the review feed draws entries until it finds unused ones, so duplicates would shrink the real choice
    private static List<string> DistinctTexts(ContentNode list)
    {
        var texts = new List<string>();
        // Used just to spot repeats, while the list keeps the file's order. The comparison is
        // exact: "Anna" and "anna" are two entries.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items())
        {
            var text = item.NonEmptyText();
            if (!seen.Add(text))
            {
                throw item.Fail($"repeats '{text}'; every entry must be different");
            }

            texts.Add(text);
        }

        if (texts.Count == 0)
        {
            throw list.Fail("must hold at least one entry");
        }

        return texts;
    }

    private static ContentNode Read(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this clause has to stay ahead of
            // the next one or a missing file would be reported as unreadable.
            throw new ContentException(file, "", $"the file is missing (looked for {path})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"the file cannot be read: {e.Message}", e);
        }

        try
        {
            // the document is copied out below, so it may be disposed as soon as the root is cloned
            using var document = JsonDocument.Parse(bytes, readOptions);
            // The empty field path marks the root of the file; ContentException prints an empty
            // field as "(whole file)".
            return new ContentNode(document.RootElement.Clone(), file, "");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }
}
