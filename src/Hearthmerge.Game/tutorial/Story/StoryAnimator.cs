/*
 * Plays a story as timed cues and keeps the index of the scene the player has reached. Play shows
 * the cover and runs the show cues; after that SetTrigger drives it, with start, win and lose each
 * choosing a cue list and changing the index. Each cue first updates the picture and line, then
 * goes out through OnEvent. The index must change before the cues run, because the cue that shows
 * the choices reads it to pick the scene.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Progression;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// A story's animation: the stage picture and its line, and a hand over the choices. Each trigger plays the
/// timeline's cues for it; the cues call the story screen's hooks, and the stage follows what they announce.
/// Its cues run on this node, so they end with it.
/// </summary>
public sealed class StoryAnimator : Node
{
    public const string StartTrigger = "Start";
    public const string StartHandTrigger = "StartHand";
    public const string StopHandTrigger = "StopHand";
    public const string WinTrigger = "Win";
    public const string LoseTrigger = "Lose";

    public static readonly Vector2 StageSize = new(900, 560);
    private const float Fade = 0.25f;
    private static readonly Color WinLine = new(40, 130, 40);
    private static readonly Color LoseLine = new(190, 30, 30);

    private readonly StoryData _story;
    private readonly ISpriteSource _sprites;
    private readonly Image _picture;
    private readonly TextLabel _line;
    private readonly Image _hand;
    /// <summary>
    /// Zero-based; equals MaxScenes once the last scene is won, which SceneAt clamps back to the
    /// last scene.
    /// </summary>
    private int _scene;

    public StoryAnimator(StoryData story, ISpriteSource sprites, Sprite? hand) : base("StoryAnimator")
    {
        _story = story ?? throw new ArgumentNullException(nameof(story));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Stretch();
        var frame = Add(Look.Box("StageFrame", new Color(120, 78, 46), StageSize + new Vector2(24, 24)));
        frame.Position = new Vector2(0, -160);
        _picture = frame.Add(new Image(Look.Background, "StagePicture") { Size = StageSize });
        _line = Add(Look.Label("StageLine", "", 46, Look.PanelDark, new Vector2(940, 220)));
        _line.WordWrap = true;
        _line.Position = new Vector2(0, 270);
        _hand = Add(new Image(hand ?? Look.Square, "StoryHand") { Size = new Vector2(130, 130) });
        _hand.Position = new Vector2(0, 640);
        _hand.SetActive(false);
    }

    /// <summary>The story's events as they fire, in order; the story screen's hooks.</summary>
    public Action<string>? OnEvent { get; set; }

    public string Line => _line.Text;

    public string PictureName { get; private set; } = "";

    public bool HandShown => _hand.ActiveSelf;

    /// <summary>The story comes on: its cover, and the cues of its first showing.</summary>
    public void Play()
    {
        // Cues left from an earlier showing would otherwise fire among the new ones.
        this.StopAllRoutines();
        _scene = 0;
        _hand.SetActive(false);
        Present(_story.Cover, _story.Cover.Text, Look.PanelDark);
        Run(_story.Timeline.Show);
    }

    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case StartTrigger:
                _scene = 0;
                Run(_story.Timeline.Start);
                break;
            case StartHandTrigger:
                _hand.SetActive(true);
                if (Tree != null)
                {
                    // The pulse runs between the current scale and 0.85, so a hand stopped
                    // mid-pulse is first put back to full size.
                    _hand.Scale = Vector2.One;
                    _hand.ScaleTo(0.85f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                }
                break;
            case StopHandTrigger:
                _hand.KillTweens();
                _hand.SetActive(false);
                break;
            case WinTrigger:
                // Read before the index moves on, or the line would come from the next scene.
                var won = SceneAt(_scene);
                _line.Text = won.WinText;
                _line.Color = WinLine;
                _scene++;
                // With three scenes, the first two wins leave the index at 1 and 2 and run the win
                // cues; the third makes it 3 and runs the end cues.
                Run(_scene >= _story.MaxScenes ? _story.Timeline.End : _story.Timeline.Win);
                break;
            case LoseTrigger:
                _line.Text = SceneAt(_scene).LoseText;
                _line.Color = LoseLine;
                // A loss sends the player back to the first scene, so its text is taken before
                // this reset.
                _scene = 0;
                Shake();
                Run(_story.Timeline.Lose);
                break;
        }
    }

    private void Run(List<StoryCue> cues)
    {
        // Outside a tree no cue runs, so no event is raised either.
        if (Tree == null) return;
        // The sort works on a copy and is stable: the story's own list keeps its order, and cues
        // with equal times fire in the order listed. Cues of an earlier trigger that are still
        // waiting are not stopped here.
        this.StartRoutine(Cues(cues.OrderBy(c => c.At).ToList()));
    }

    private IEnumerator Cues(List<StoryCue> cues)
    {
        float elapsed = 0f;
        foreach (var cue in cues)
        {
            // Cue times count from the start of the list, so only the difference is waited: cues
            // at 0.5, 0.5 and 1.2 wait 0.5, nothing, then 0.7 seconds.
            if (cue.At > elapsed) yield return Wait.Seconds(cue.At - elapsed);
            elapsed = Math.Max(elapsed, cue.At);
            Announce(cue.Event);
        }
    }

    /// <summary>The stage shows what the event brings, before the screen reacts to it.</summary>
    private void Announce(string eventName)
    {
        switch (eventName)
        {
            case EndStoryTelling.ShowButtonsEvent:
                var scene = SceneAt(_scene);
                Present(scene, scene.Text, Look.PanelDark);
                break;
            case EndStoryTelling.ShowStartButtonEvent:
                Present(_story.Cover, _story.Cover.Text, Look.PanelDark);
                break;
            case EndStoryTelling.OnEndEvent:
                Present(_story.Ending, _story.Ending.Text, WinLine);
                break;
        }
        OnEvent?.Invoke(eventName);
    }

    /// <summary>
    /// Needs at least one scene, since the clamp throws when its upper bound is -1; StoryCatalog
    /// leaves out stories without scenes.
    /// </summary>
    private StoryScene SceneAt(int index) => _story.Scenes[Math.Clamp(index, 0, _story.Scenes.Count - 1)];

    private void Present(StoryScene scene, string line, Color color)
    {
        PictureName = scene.Picture;
        // A picture that does not load leaves the previous one on the stage, though PictureName
        // already holds the new name.
        if (_sprites.Load(scene.Picture) is { } sprite) _picture.Sprite = sprite;
        _line.Text = line;
        _line.Color = color;
        if (Tree == null) return;
        _picture.Alpha = 0f;
        _picture.FadeTo(1f, Fade);
    }

    private void Shake()
    {
        if (Tree == null) return;
        var frame = _picture.Parent!;
        // Finishing a running shake first keeps a mid-swing offset from being taken as the resting
        // position below.
        frame.KillTweens(complete: true);
        var home = frame.Position;
        frame.MoveTo(home + new Vector2(24, 0), 0.06f).SetLoops(6, LoopType.Yoyo).OnComplete(() => frame.Position = home);
    }
}
