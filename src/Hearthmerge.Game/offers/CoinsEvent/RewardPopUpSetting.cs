/*
 * Carries one paid milestone's reward pictures to a popup, with queueing on by default; the list
 * itself must not be null, but single entries may be.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>One paid milestone's pictures, queued ahead of the event popup.</summary>
public sealed class RewardPopUpSetting : IPopUpSetting
{
    public RewardPopUpSetting(IReadOnlyList<Sprite?> icons) => Icons = icons ?? throw new ArgumentNullException(nameof(icons));

    public bool AddToQueue { get; set; } = true;
    public int PopupOrder { get; set; }
    public IReadOnlyList<Sprite?> Icons { get; }
}
