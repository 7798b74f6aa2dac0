/*
 * Checks which content ContentLoader accepts and which it refuses, by damaging a temporary copy of
 * the shipped folder and loading it. Each row of the theory table pairs one edit with the file and
 * field that the resulting ContentException must name; the test method makes a fresh
 * ContentFixture, applies the edit and loads. The other tests cover parts that may be absent and
 * the rule for save names, which is asked directly without a folder. Since an edit touches only
 * its own fixture's copy, cases do not affect one another.
 */
using System.Text.Json.Nodes;
using Darkroom.Game.Content;
using Xunit;

namespace Darkroom.Game.Tests.Content;

public class ContentValidationTests
{
    /// <summary>
    /// A row holds a label for the failure text, the edit, the expected file with forward slashes,
    /// and the expected field path. The field is empty when the file as a whole is at fault, as
    /// when it is gone or cannot be parsed. Indices count from zero and point at the offending
    /// repeat, so "Books[10]" is the entry appended after ten shipped ones; adding a book to the
    /// shelf moves that number and the one in the NewBooks row.
    /// </summary>
    public static TheoryData<string, Action<ContentFixture>, string, string> BrokenContent => new()
    {
        { "missing field", c => c.Edit("books/pets.json", b => b.Remove("BookPrice")), "books/pets.json", "BookPrice" },
        { "misspelt field", c => c.Edit("books/pets.json", b => b["BookPirce"] = 3), "books/pets.json", "BookPirce" },
        { "wrong kind", c => c.Edit("books/pets.json", b => b["BookPrice"] = "cheap"), "books/pets.json", "BookPrice" },
        { "negative price", c => c.Edit("books/pets.json", b => b["BookPrice"] = -1), "books/pets.json", "BookPrice" },
        { "duplicate save name", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = "Pets"), "books/ocean.json", "BookSaveName" },
        { "save name differing only in case", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = "pets"), "books/ocean.json", "BookSaveName" },
        { "empty save name", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = ""), "books/ocean.json", "BookSaveName" },
        { "save name climbing out", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = ".."), "books/ocean.json", "BookSaveName" },
        { "save name with a slash", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = "a/b"), "books/ocean.json", "BookSaveName" },
        { "save name with a backslash", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = "a\\b"), "books/ocean.json", "BookSaveName" },
        { "save name rooted", c => c.Edit("books/ocean.json", b => b["BookSaveName"] = "/tmp"), "books/ocean.json", "BookSaveName" },
        { "unknown template", c => c.Edit("books/ocean.json", b => b["orders"]![0]!["TemplatePrefabs"] = new JsonArray("kraken")), "books/ocean.json", "orders[0].TemplatePrefabs[0]" },
        { "order without prompt", c => c.Edit("books/ocean.json", b => b["orders"]![3]!.AsObject().Remove("FullPrompt")), "books/ocean.json", "orders[3].FullPrompt" },
        { "empty caption", c => c.Edit("books/ocean.json", b => b["orders"]![2]!["ShortPrompt"] = " "), "books/ocean.json", "orders[2].ShortPrompt" },
        { "bad cover colour", c => c.Edit("books/town.json", b => b["BookCoverMaterial_1"]!["Color"] = "green"), "books/town.json", "BookCoverMaterial_1.Color" },
        { "unknown page layout", c => c.Edit("books/town.json", b => b["PageViewContainer"] = "NinePage"), "books/town.json", "PageViewContainer" },
        { "book file missing", c => c.Delete("books/garden.json"), "books/garden.json", "" },
        { "book listed twice", c => c.Edit("shelf.json", s => s["Books"]!.AsArray().Add("pets")), "shelf.json", "Books[10]" },
        { "not JSON", c => c.Write("books/space.json", "{ \"BookName\": "), "books/space.json", "" },
        { "template point off the paper", c => c.Write("templates/sun.json", "{ \"Width\": 0.02, \"Strokes\": [ { \"Points\": [[1.5, 0.5]] } ] }"), "templates/sun.json", "Strokes[0].Points[0][0]" },
        { "template without strokes", c => c.Write("templates/sun.json", "{ \"Width\": 0.02, \"Strokes\": [] }"), "templates/sun.json", "Strokes" },
        { "repeated review", c => c.Edit("reviews.json", r => r["Reviews"]![1] = r["Reviews"]![0]!.GetValue<string>()), "reviews.json", "Reviews[1]" },
        { "unknown book model", c => c.Edit("books/town.json", b => b["BookScriptPrefab"] = "Paperback"), "books/town.json", "BookScriptPrefab" },
        { "more orders than the book has slots", c => c.Edit("books/town.json", b =>
            {
                // A JSON node can have only one parent, so the list grows with clones of its first
                // order. The clones are valid orders, which leaves their number, 21, as the thing
                // to complain about, and the expected field is the whole list and not one entry.
                var orders = b["orders"]!.AsArray();
                while (orders.Count < 21) orders.Add(orders[0]!.DeepClone());
            }), "books/town.json", "orders" },
        { "new shelf naming a book twice", c => c.Edit("shelf.json", s => s["NewBooks"]!.AsArray().Add("ocean")), "shelf.json", "NewBooks[10]" },
        { "slot past the page edge", c => c.Edit("pages.json", p => p["Pages"]!["TwoSlotPage"]!["Slots"]![0]!["Width"] = 0.95), "pages.json", "Pages.TwoSlotPage.Slots[0]" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Bad_content_fails_at_load_naming_the_file_and_the_field(string why, Action<ContentFixture> breakIt, string file, string field)
    {
        using var content = new ContentFixture();
        breakIt(content);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(content.Folder));
        // File and field are compared in one assertion so that a failure prints the row's label
        // and the full message, not just two unequal strings.
        Assert.True(file == e.File && field == e.Field, $"{why}: expected {file} / {field}, got: {e.Message}");
        Assert.StartsWith($"{file}: ", e.Message);
    }

    [Fact]
    public void Optional_parts_may_be_left_out()
    {
        using var content = new ContentFixture();
        content.Edit("books/pets.json", b =>
        {
            // The field must go before the next line clones this order, because the clone is what
            // ends up in the file. The clone is needed since the order still belongs to the old
            // array. The book is left with one order that has no template field.
            b["orders"]![0]!.AsObject().Remove("TemplatePrefabs");
            b["orders"] = new JsonArray(b["orders"]![0]!.DeepClone());
        });
        // An empty order list is valid too: the book loads and counts zero prompts.
        content.Edit("books/robots.json", b => b["orders"] = new JsonArray());

        var loaded = ContentLoader.Load(content.Folder);
        var pets = loaded.Books.Single(b => b.BookSaveName == "Pets");
        Assert.Equal(1, pets.PromptsCount());
        // A missing template field comes out as empty lists for both prefabs and icons, so the
        // order can be queried like any other.
        Assert.Empty(pets.GetTemplatePrefabs(0));
        Assert.Empty(pets.GetTemplateIcons(0));
        Assert.Equal(0, loaded.Books.Single(b => b.BookSaveName == "Robots").PromptsCount());
    }

    /// <summary>
    /// The refused names cover the empty name, dots alone or doubled, both slashes, a colon, a
    /// leading space, a non-ASCII letter and the device names Windows reserves, whatever their
    /// case. The allowed ones mark the edge of that last rule: "COM10" and "Console" only begin
    /// like a device name, so they pass.
    /// </summary>
    [Theory]
    [InlineData("Tutorial", true)]
    [InlineData("Book_2-b", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:", false)]
    [InlineData(" Pets", false)]
    [InlineData("Bücher", false)]
    [InlineData("CON", false)]
    [InlineData("nul", false)]
    [InlineData("Com1", false)]
    [InlineData("LPT9", false)]
    [InlineData("Console", true)]
    [InlineData("COM10", true)]
    public void Save_names_stay_inside_the_pictures_folder(string saveName, bool allowed)
    {
        // SaveNameProblem returns null for a usable name, so null stands for allowed.
        Assert.Equal(allowed, ContentLoader.SaveNameProblem(saveName) == null);
    }
}
