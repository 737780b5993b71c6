/*
 * Wraps one story's data and its animator in a node that starts inactive. Show activates the node
 * and then plays the animator from the cover; Hide stops the animator's routines and then
 * deactivates the node. Triggers pass straight through to the animator, which keeps the scene
 * progress, while the story's per-scene choices are read directly from the data.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Progression;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>One story on the story screen's stage: its per-scene choices and its animation. Hidden unless its story plays.</summary>
public sealed class AnimationSetup : Node
{
    private readonly StoryData _story;
    private readonly List<StoryAnimator> _animators = new();

    public AnimationSetup(int number, StoryData story, ISpriteSource sprites, Sprite? hand) : base("Story" + number)
    {
        _story = story ?? throw new ArgumentNullException(nameof(story));
        Number = number;
        Stretch();
        _animators.Add(Add(new StoryAnimator(story, sprites, hand)));
        SetActive(false);
    }

    public int Number { get; }

    public string Title => _story.Title;

    public string Congratulations => _story.Congratulations;

    public IReadOnlyList<bool> GetIsWinRightButton => _story.IsWinRightButton;

    public IReadOnlyList<string> GetLeftButtonSprites => _story.LeftButtonSprites;

    public IReadOnlyList<string> GetRightButtonSprites => _story.RightButtonSprites;

    public int GetMaxScenes => _story.MaxScenes;

    public IReadOnlyList<StoryAnimator> GetAnimator => _animators;

    public void Show()
    {
        SetActive(true);
        foreach (var animator in _animators) animator.Play();
    }

    public void Hide()
    {
        // Cues still waiting end here, so a hidden story raises no late event on the story screen.
        foreach (var animator in _animators) animator.StopAllRoutines();
        SetActive(false);
    }

    /// <summary>
    /// A name the animator does not know has no effect.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        foreach (var animator in _animators) animator.SetTrigger(trigger);
    }
}
