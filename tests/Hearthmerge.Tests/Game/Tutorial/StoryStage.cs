/*
 * Mounts the story screen, its congratulations and the curtain on a headless host, and offers the
 * moves a test makes on them. The constructor sets the story number and due flag, mounts the
 * controller and runs one frame, so a due story is on show or already skipped when it returns.
 * Tests then call Start, choose and wait for the next choices, and time passes only while the host
 * is run. The static builders make the stories and tables that are handed to the constructor.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Tutorial.Story;
using Hearthmerge.Tests.Game.Data;
using Hearthmerge.Tests.Game.Progression;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>The story screen, its congratulations and the curtain on a headless host, over the data layer, with stories of the test's own.</summary>
internal sealed class StoryStage
{
    public StoryStage(StoryTable table, int index = 0, bool due = true)
    {
        Host = new EngineHost(new HeadlessBackend());
        Data.State.ThemeState.StoryTellingIndex = index;
        // Set silently and before the listener is added, so Heard holds only what happens from the
        // mount on. The number and flag must be in place before Mount, or the story would start
        // from the default state.
        Data.State.ThemeState.StoryTelling.SilentChange(due);
        Data.State.ThemeState.StoryTelling.AddListener(Heard.Add);
        Catalog = new StoryCatalog(table, Data.Log);
        var curtain = new LoadingTransitionView();
        Host.Root.AddChild(curtain);
        curtain.Init(Data.Signals, Views, Popups);
        curtain.SetActive(false);
        Controller = StoryMount.Mount(Host.Root, Catalog, Data.State, Data.Requests, Data.Analytics, Data.Prefs, Sprites, Data.Log,
            Data.Signals, Views, Popups);
        // Both popups are found by their registry names, which works only once Mount has put them
        // there.
        Screen = (StoryTellingPopupView)Popups.Find(StoryTellingPopupView.RegistryName)!;
        Congratulations = (STCongratulationsPopupView)Popups.Find(STCongratulationsPopupView.RegistryName)!;
        Host.RunFrames(1);
    }

    public EngineHost Host { get; }
    public DataFixture Data { get; } = new();
    public NamedSprites Sprites { get; } = new();
    public ViewModel Views { get; } = new();
    public PopupViewModel Popups { get; } = new();
    public StoryCatalog Catalog { get; }
    public StoryTellingController Controller { get; }
    public StoryTellingPopupView Screen { get; }
    public STCongratulationsPopupView Congratulations { get; }
    /// <summary>Every value the story flag's listeners were told, in order.</summary>
    public List<bool> Heard { get; } = new();

    /// <summary>
    /// The filter runs anew each time the result is enumerated, so a sequence kept by a test also
    /// picks up events sent later.
    /// </summary>
    public IEnumerable<IReadOnlyList<KeyValuePair<string, object?>>> Sent(string name) =>
        Data.Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters);

    /// <summary>Waits for the start button to grow in, presses it and waits for the first choices.</summary>
    public void Start()
    {
        Assert.True(Host.RunUntil(() => StoryWalkthrough.Ready(Screen.StartButton), 600), "the start button never came");
        Assert.True(Screen.StartButton.Click());
        WaitForChoices();
    }

    /// <summary>
    /// A null winning button means no scene is ready. Being fully grown is not enough either:
    /// without a listener the click would do nothing, so all three conditions must hold within 900
    /// frames.
    /// </summary>
    public void WaitForChoices() =>
        Assert.True(Host.RunUntil(() => Screen.WinningButton is { } b && StoryWalkthrough.Ready(b) && b.OnClick.ListenerCount > 0, 900),
            "the choices never came");

    /// <summary>
    /// Call it after Start or WaitForChoices; a click the button does not take returns false and
    /// fails the test here.
    /// </summary>
    public void ChooseRight() => Assert.True(Screen.WinningButton!.Click());

    public void ChooseWrong() => Assert.True(Screen.LosingButton!.Click());

    /// <summary>A story of three scenes won on the right, left and right, with the shipped stories' beats.</summary>
    public static StoryData Story(string title = "Test story", params bool[] winRight)
    {
        // With no flags given the story gets three scenes; otherwise the number of flags sets the
        // scene count, so four flags make four scenes.
        if (winRight.Length == 0) winRight = [true, false, true];
        var story = new StoryData
        {
            Title = title,
            Cover = new StoryScene { Picture = "Sprites/Story/cover", Text = "cover" },
            Ending = new StoryScene { Picture = "Sprites/Story/ending", Text = "the end" },
            MaxScenes = winRight.Length,
            Congratulations = title + " is over",
            IsWinRightButton = winRight.ToList(),
            Timeline = new StoryTimeline
            {
                Show = [Cue(0.6f, EndStoryTelling.ShowStartButtonEvent)],
                Start = [Cue(0f, EndStoryTelling.HideStartButtonEvent), Cue(1.2f, EndStoryTelling.ShowButtonsEvent)],
                Win = [Cue(5.6f, EndStoryTelling.ShowButtonsEvent)],
                End = [Cue(2.6f, EndStoryTelling.OnEndEvent)],
                Lose = [Cue(1.6f, EndStoryTelling.GameOverEvent), Cue(4.2f, EndStoryTelling.ShowStartButtonEvent)],
            },
        };
        // Pictures, scenes and win flags are parallel lists read by scene index, so they must grow
        // together: scene 1 gets left1, right1 and scene1. Tests compare these names to tell which
        // scene is on show.
        for (int i = 0; i < winRight.Length; i++)
        {
            story.LeftButtonSprites.Add($"left{i}");
            story.RightButtonSprites.Add($"right{i}");
            story.Scenes.Add(new StoryScene { Picture = $"Sprites/Story/scene{i}", Text = $"scene {i}", WinText = $"won {i}", LoseText = $"lost {i}" });
        }
        return story;
    }

    public static StoryCue Cue(float at, string name) => new() { At = at, Event = name };

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; a null story stays in the list, which is
    /// how a test gets a table with an empty entry.
    /// </summary>
    public static StoryTable Table(params StoryData?[] stories) => new() { Stories = stories.ToList()! };
}
