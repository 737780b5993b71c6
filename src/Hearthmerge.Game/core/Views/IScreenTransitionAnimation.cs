/*
 * Lets popups run interchangeable entrances and exits that report their end.
 */
namespace Hearthmerge.Game.Core.Views;

public interface IScreenTransitionAnimation
{
    void PerformAnimation(Action? onEnd);
    bool IsPlaying();
}
