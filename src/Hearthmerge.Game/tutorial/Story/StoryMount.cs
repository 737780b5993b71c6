using Hearthmerge.Engine.Logging;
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
        var signal = c.Resolve<ISignalBus>();
        var views = c.Resolve<ViewModel>();
        var popups = c.Resolve<PopupViewModel>();
        var sprites = c.Resolve<ISpriteSource>();
        var catalog = c.Resolve<StoryCatalog>();

        var screen = new StoryTellingPopupView(c.Resolve<IAnalytics>(), c.Resolve<PrefsHelper>(), sprites);
        AddPopup(context, screen, signal, views, popups);
        AddPopup(context, new STCongratulationsPopupView(c.Resolve<GameState>(), c.Resolve<SaveRequests>()), signal, views, popups);

        var controller = new StoryTellingController(c.Resolve<GameState>(), c.Resolve<ILog>());
        var hand = sprites.Load(StoryArt.Hand);
        for (int i = 0; i < catalog.Count; i++)
            controller.Animations.Add(catalog.Get(i) is { } story ? screen.Stage.Add(new AnimationSetup(i, story, sprites, hand)) : null);
        foreach (var setup in controller.Animations)
            if (setup != null) setup.GetAnimator[0].OnEvent = new EndStoryTelling(popups).Invoke;
        context.Root.AddChild(controller);
        controller.Init(signal, views, popups);
        return controller;
    }

    private static void AddPopup(SceneContext context, PopupViewBase popup, ISignalBus signal, ViewModel views, PopupViewModel popups)
    {
        context.Root.AddChild(popup);
        popup.Init(signal, views, popups);
        popup.SetActive(false);
    }
}
