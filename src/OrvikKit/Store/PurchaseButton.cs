using Darkroom.Engine.Scene;
using Orvik.Hosting;

namespace Orvik.Store;

/// <summary>
/// A store button for one product: pressing it opens the store's confirmation, and a confirmed purchase
/// raises <see cref="PurchaseCompleted"/> with the product, on the main thread.
/// </summary>
public sealed class PurchaseButton : Component
{
    /// <summary>The product this button sells; set when the scene is built.</summary>
    public Product? Product { get; set; }

    /// <summary>Raised on the main thread when the player confirmed the purchase.</summary>
    public event Action<Product>? PurchaseCompleted;

    /// <summary>Raised on the main thread when the player declined it.</summary>
    public event Action<Product>? PurchaseCancelled;

    /// <summary>True while this button's confirmation is open or waiting.</summary>
    public bool IsPurchasing { get; private set; }

    /// <summary>Removes every handler of <see cref="PurchaseCompleted"/> added at run time.</summary>
    public void RemoveAllPurchaseCompletedListeners() => PurchaseCompleted = null;

    /// <summary>What a press does: opens the confirmation. Ignored without a product or while a confirmation is open.</summary>
    public void Purchase()
    {
        if (Product == null || IsPurchasing) return;
        var overlay = OrvikKitHost.RequestPurchase(Product, Completed, Cancelled);
        IsPurchasing = overlay != null;
    }

    private void Completed(Product product)
    {
        IsPurchasing = false;
        PurchaseCompleted?.Invoke(product);
    }

    private void Cancelled(Product product)
    {
        IsPurchasing = false;
        PurchaseCancelled?.Invoke(product);
    }
}
