/*
 * Selects the content's origin; GameSettings.json stores the number, so keep values fixed.
 */
namespace Hearthmerge.Game.Data.Settings;

public enum DataSource
{
    Local = 0,
    Cloud = 1,
}
