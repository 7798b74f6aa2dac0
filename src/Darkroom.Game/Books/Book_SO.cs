
namespace Darkroom.Game.Books;

/// <summary>
/// One book of the shelf: authored title, price, look and orders, plus a few fields the game writes while
/// it runs (never persisted). Slot i of the book takes order i; slots past the last order are free slots.
/// The order accessors do no bounds check: callers test <see cref="PromptAvailable(int)"/> first.
/// </summary>
public sealed partial class Book_SO
{
    /// <summary>Title on the book's label in the book menu.</summary>
    public string BookName = "";

    /// <summary>Text on the book's description label.</summary>
    public string BookDescription = "";

    /// <summary>Unique save name: the folder of the book's pictures and the prefix of its settings keys.</summary>
    public string BookSaveName = "";

    /// <summary>State: true when the book may be opened; set at start-up by the book shop and on purchase.</summary>
    public bool BookUnlocked;

    /// <summary>Price in coins.</summary>
    public int BookPrice;

    /// <summary>Name of the 3D book template that shows this book; the main scene maps it to a template.</summary>
    public string BookScriptPrefab = "";

    /// <summary>First material of the cover mesh.</summary>
    public CoverMaterial BookCoverMaterial_1 = new(Engine.Mathematics.Color.White);

    /// <summary>Second and third material of the cover mesh.</summary>
    public CoverMaterial BookCoverMaterial_2 = new(Engine.Mathematics.Color.White);

    /// <summary>The layout of one page of picture slots; two pages make a spread.</summary>
    public PageLayout PageViewContainer = PageLayout.Empty;

    private Order_SO[] orders = [];

    /// <summary>State: index of the slot selected in this book, written by the pages manager.</summary>
    public int SelectedPictureIndex;

    /// <summary>State: prompt of the drawing being started, written by the game hub.</summary>
    public PromptData? SelectedPromptData;

    /// <summary>Appended, after one space, to a prompt the player types in one of this book's free slots.</summary>
    public string PlayerPromptAppendix = "";

    public Book_SO()
    {
    }

    /// <summary>A book with the given orders; order i belongs to slot i.</summary>
    public Book_SO(Order_SO[] orders)
    {
        this.orders = orders;
    }

    /// <summary>A new record with this one's authored fields and its state as it is now; the orders are shared, being read-only.</summary>
    public Book_SO Copy() => (Book_SO)MemberwiseClone();

    /// <summary>The number of orders, which is also the book's progress target.</summary>
    public int PromptsCount() => orders.Length;

    public Order_SO GetOrder() => GetOrder(SelectedPictureIndex);

    public Order_SO GetOrder(int _index) => orders[_index];

    public string GetShortPrompt() => GetShortPrompt(SelectedPictureIndex);

    public string GetShortPrompt(int _index) => orders[_index].ShortPrompt;

    public string GetFullPrompt() => GetFullPrompt(SelectedPictureIndex);

    public string GetFullPrompt(int _index) => orders[_index].FullPrompt;

    /// <summary>The order's icon array itself, not a copy.</summary>
    public TemplateIcon[] GetTemplateIcons() => GetTemplateIcons(SelectedPictureIndex);

    public TemplateIcon[] GetTemplateIcons(int _index) => orders[_index].TemplateIcons;

    /// <summary>The order's template array itself, not a copy.</summary>
    public TemplateDrawing[] GetTemplatePrefabs() => GetTemplatePrefabs(SelectedPictureIndex);

    public TemplateDrawing[] GetTemplatePrefabs(int _index) => orders[_index].TemplatePrefabs;

    /// <summary>True when the slot has an order, false for a free slot.</summary>
    public bool PromptAvailable() => PromptAvailable(SelectedPictureIndex);

    public bool PromptAvailable(int _index) => _index < orders.Length;
}
