using Hearthmerge.Game.Offers.Products;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The product table: every pack the shop and the offers grant.</summary>
public sealed class IAPProductsInstaller(ShippedContent content) : ContentTableInstaller<IAPData>(content, FileName)
{
    public const string FileName = "IAPProducts.json";
}
