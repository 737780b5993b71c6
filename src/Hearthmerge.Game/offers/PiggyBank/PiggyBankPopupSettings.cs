using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>The piggy popup's show: queued at order 8 with the cap, the least that can be taken and the count.</summary>
public sealed class PiggyBankPopupSettings : IPopUpSetting
{
    public const int Order = 8;

    public PiggyBankPopupSettings(int maxGems, int midGems, int curGems)
    {
        MaxGems = maxGems;
        MidGems = midGems;
        CurGems = curGems;
    }

    public int MaxGems { get; }
    public int MidGems { get; }
    public int CurGems { get; }
    public bool AddToQueue { get; set; } = true;
    public int PopupOrder { get; set; } = Order;
}
