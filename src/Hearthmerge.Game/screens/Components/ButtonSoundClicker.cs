/*
 * Hands Audio.Button_click to the delegate given at construction for each pointer click, and
 * refuses a null delegate with an exception.
 */
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Plays the click sound on every click it receives.</summary>
public sealed class ButtonSoundClicker : Node, IPointerClickHandler
{
    private readonly Action<Audio> _playSound;

    public ButtonSoundClicker(Action<Audio> playSound, string name = nameof(ButtonSoundClicker)) : base(name)
    {
        _playSound = playSound ?? throw new ArgumentNullException(nameof(playSound));
        // Lets pointer hits land on this node, which OnPointerClick depends on.
        RaycastTarget = true;
    }

    public void OnPointerClick(PointerEvent e) => _playSound(Audio.Button_click);
}
