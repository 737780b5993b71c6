using Hearthmerge.Engine.Scenes;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Screens.Sound;

namespace Hearthmerge.Game.Progression.DailyTasks;

/// <summary>Puts the daily card at the head of the task row and its timer panel at the row's end.</summary>
public static class DailyTasksMount
{
    public static DailyTaskView Build(SceneContext scene, TaskPanelView tasks)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(tasks);
        var card = new DailyTaskView();
        tasks.Row.InsertChild(0, card);
        card.LayoutChanged = () => tasks.Row.LayoutNow();
        card.PlaceTimerPanelIn(tasks.Row);
        tasks.KeepAtEnd(card.TimerPanel);

        var controller = scene.Container.Resolve<DailyTaskController>();
        controller.View = card;
        controller.PlaySound = audio => SoundManager.SMInstance?.PlaySound(audio);
        return card;
    }
}
