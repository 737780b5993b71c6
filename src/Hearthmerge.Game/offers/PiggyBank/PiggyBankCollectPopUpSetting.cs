using System.Numerics;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>The gain panel's show: at once, never queued, counting from one count to the other.</summary>
public sealed class PiggyBankCollectPopUpSetting : IPopUpSetting
{
    public const int Order = 3;

    public PiggyBankCollectPopUpSetting(int from, int to, Vector2 startPoint)
    {
        FromGems = from;
        ToGems = to;
        StartPoint = startPoint;
    }

    public Vector2 StartPoint { get; }
    public int FromGems { get; }
    public int ToGems { get; }
    public bool AddToQueue { get; set; }
    public int PopupOrder { get; set; } = Order;
}
