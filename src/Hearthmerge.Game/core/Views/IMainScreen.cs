using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// What popups need of the main screen: its button layers and the ease curves of popup transitions.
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
}
