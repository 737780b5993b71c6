/*
 * Builds the story popups, one animation for each playable story and the controller that picks
 * among them. Build only resolves the services from the scene's container and hands them to Mount.
 * There the popups go in first, then the animations on the screen's stage, then the controller,
 * whose start looks the screen up by its registry name.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>Puts the story screen, its congratulations and the stories into the game scene, above the other popups.</summary>
public static class StoryMount
{
    public static StoryTellingController Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        return Mount(context.Root, c.Resolve<StoryCatalog>(), c.Resolve<GameState>(), c.Resolve<SaveRequests>(), c.Resolve<IAnalytics>(),
            c.Resolve<PrefsHelper>(), c.Resolve<ISpriteSource>(), c.Resolve<ILog>(), c.Resolve<ISignalBus>(), c.Resolve<ViewModel>(),
            c.Resolve<PopupViewModel>());
    }

    /// <summary>The controller is added last, so at its start the screen it shows is ready.</summary>
    public static StoryTellingController Mount(Node root, StoryCatalog catalog, GameState state, SaveRequests saves, IAnalytics analytics,
        PrefsHelper prefs, ISpriteSource sprites, ILog log, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(sprites);
        var screen = new StoryTellingPopupView(analytics, prefs, sprites);
        AddPopup(root, screen, signal, views, popups);
        AddPopup(root, new STCongratulationsPopupView(state, saves), signal, views, popups);

        var controller = new StoryTellingController(state, log);
        var hand = sprites.Load(StoryArt.Hand);
        var hooks = new EndStoryTelling(popups);
        for (int i = 0; i < catalog.Count; i++)
        {
            AnimationSetup? setup = null;
            if (catalog.Get(i) is { } story)
            {
                setup = screen.Stage.Add(new AnimationSetup(i, story, sprites, hand));
                // One hooks object serves all the stories, so it is made once before the loop and
                // set on each animator here.
                foreach (var animator in setup.GetAnimator) animator.OnEvent = hooks.Invoke;
            }
            // A missing story is added as null, because the controller uses the saved story number
            // as an index into this list. With stories 0 and 2 present and 1 missing the list is
            // setup, null, setup, and number 2 still finds its own story.
            controller.Animations.Add(setup);
        }
        root.AddChild(controller);
        controller.Init(signal, views, popups);
        return controller;
    }

    /// <summary>
    /// Leaves the popup in the tree, initialised but inactive, so it stays hidden until its Show is
    /// called.
    /// </summary>
    private static void AddPopup(Node root, PopupViewBase popup, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
    }
}
