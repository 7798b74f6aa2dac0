using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Orvik.Store;

namespace Darkroom.Game.Economy;

/// <summary>One offer of the more-tokens popup, as the scene wires it: the whole offer, its press targets and its labels.</summary>
public sealed class OfferButton
{
    /// <summary>The whole offer, shown or hidden as a unit.</summary>
    public SceneObject? Root;

    /// <summary>Press target; the popup binds it for the rewarded offer only.</summary>
    public Button? Button;

    /// <summary>The store button selling the offer's product; the popup binds its purchase-completed for the store offers only.</summary>
    public PurchaseButton? PurchaseButton;

    /// <summary>The number of tokens the offer grants.</summary>
    public Label? TokensText;

    /// <summary>The offer's price (store offers).</summary>
    public Label? PriceText;
}
