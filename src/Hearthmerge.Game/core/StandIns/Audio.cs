/*
 * Identifies sounds for SoundManager, which ignores None in PlaySound and otherwise records the
 * id; None is -1, below the real sounds.
 */
namespace Hearthmerge.Game.Core.StandIns;

/// <summary>The sound ids.</summary>
public enum Audio
{
    None = -1,
    Main_theme = 0,
    Button_click = 1,
    Spawn_item = 2,
    Bubble_item_appears = 3,
    Village_completed = 4,
    Item_merge = 5,
    Break_bubble = 6,
    Upgrade = 7,
    Task_completed = 8,
    Purchase_completed = 9,
    Popup_open = 10,
    Collect_resources = 11,
    Collect_hud = 12,
    Screen_transition = 13,
}
