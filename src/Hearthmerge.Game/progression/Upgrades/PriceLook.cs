using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>How a price reads on an upgrade button: the coin before the number.</summary>
internal static class PriceLook
{
    public const string CoinSprite = "resources_2";

    /// <summary>Without the picture the number keeps the whole button, as before.</summary>
    public static void AddCoin(Button button, TextLabel price, Sprite? coin)
    {
        if (coin == null) return;
        var icon = button.Add(new Image(coin, "Coin") { Size = new Vector2(60, 60), PreserveAspect = true, RaycastTarget = false });
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.27f, 0.5f);
        price.AnchorMin = new Vector2(0.45f, 0f);
        price.HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Left;
    }
}
