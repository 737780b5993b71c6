using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>Carries the chest's cell to the mystery chest popup, which shows at once.</summary>
public sealed class MysteryChestPopupSetting : IPopUpSetting
{
    public MysteryChestPopupSetting(IInfoPanelCell cell)
    {
        Cell = cell ?? throw new ArgumentNullException(nameof(cell));
    }

    public MysteryChestPopupSetting(ItemView view) : this(new ItemViewPanelCell(view))
    {
    }

    public bool AddToQueue { get; set; }
    public int PopupOrder { get; set; }
    public IInfoPanelCell Cell { get; }
}
