using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// What popups need of the main screen: its button layers, the header's drawing order and the ease curves of popup transitions.
/// The main screen view implements it and registers in the view registry under <see cref="RegistryName"/>.
/// </summary>
public interface IMainScreen
{
    public const string RegistryName = "UIViewModel";

    AnimationCurve? CustomEase { get; }
    AnimationCurve? CustomCloseEase { get; }

    void HideButtonsUI();
    void ShowButtonsUI();
    void DisableButtonsExceptHeader();
    void EnableButtonsExceptHeader();

    /// <summary>The header is drawn above open panels and popups; taps there still go to what lies under it.</summary>
    void BringForwardHeaderButtons();
    void TakeBackHeaderButtons();

    /// <summary>The same for the total-upgrades counter alone.</summary>
    void BringForwardHUDStarButton();
    void TakeBackHUDStarButton();
}
