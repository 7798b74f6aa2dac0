using Orvik.Store;

namespace Orvik.Overlays;

/// <summary>The store's purchase confirmation for one product: Buy completes the purchase, Cancel abandons it.</summary>
public sealed class PurchaseOverlay : Overlay
{
    private readonly Action<bool> onAnswered;

    internal PurchaseOverlay(Product product, Action<bool> onAnswered)
    {
        Product = product;
        this.onAnswered = onAnswered;
    }

    public Product Product { get; }

    public override string Title => "Confirm purchase";

    public string Message => $"Buy {Product.Title} for {Product.PriceText}?";

    public bool Confirm() => Finish(() => onAnswered(true));

    public bool Cancel() => Finish(() => onAnswered(false));
}
