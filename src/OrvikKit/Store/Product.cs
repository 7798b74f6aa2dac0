namespace Orvik.Store;

/// <summary>A store product: its identifier in the catalogue, a title and the price shown on the confirmation.</summary>
public sealed record Product(string Id, string Title, string PriceText)
{
    public override string ToString() => Id;
}
