using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Skin;
using Hearthmerge.Game.Screens.Sound;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>Mounts the bubbles on the village page: the band they float in, and their panel; the first bubble's lesson is the tutorial's.</summary>
public static class FloatingBubblesPage
{
    /// <summary>Below the progress bar, above the page's bottom buttons, in canvas units of the village page.</summary>
    public const float BandTop = 330f;
    public const float BandBottom = 1640f;

    /// <summary>The panel sits low on the page, clear of the corner buttons.</summary>
    public const float PanelCentreY = 1440f;

    public static FloatingBubbleView Build(SceneContext scene, MainScreenView screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screen);
        var c = scene.Container;
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var art = new UiArt(c.TryResolve<SpriteLibrary>());
        var page = screen.VillagePage;

        var band = page.Add(new FloatingBubbleView(art.Bubble));
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        band.Position = new Vector2(0f, BandTop);
        band.Size = new Vector2(0f, BandBottom - BandTop);
        band.Init(signal, views, popups);

        var panel = page.Add(new FloatingBubbleInfoPanelView(art));
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.Position = new Vector2(0f, PanelCentreY);
        panel.Init(signal, views, popups);

        var controller = c.Resolve<FloatingBubbleController>();
        controller.PlaySound = audio => SoundManager.SMInstance?.PlaySound(audio);
        controller.ToBoardPosition = screen.GetToBoardPossition;
        return band;
    }
}
