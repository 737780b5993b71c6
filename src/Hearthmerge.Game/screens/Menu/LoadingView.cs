/*
 * Covers the screen with a shade and a loading text, hidden until it is shown. While it is the top
 * popup, BackKeyRouter finds ClosesOnBack false and stops there, so the back key neither closes it
 * nor brings up the quit question.
 */
using System.Numerics;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>A full-screen cover that takes every press while the game reloads.</summary>
public sealed class LoadingView : PopupViewBase
{
    public LoadingView() : base(nameof(LoadingView))
    {
        Stretch();
        Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();
        Add(ScreensLook.Label("Text", "Loading...", 64, ScreensLook.Counter, new Vector2(800, 120)));
        RaycastTarget = true;
        SetActive(false);
    }

    public override bool PlaySound => false;
    public override bool ClosesOnBack => false;

    public override void Initialize() => PopupViewModel.Register(this);
}
