using System.Collections;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Progression.Raids;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// The first raid's lesson, in two parts: the selected shovel's attack button, then, once the raid screen shows the
/// village, its richest dig point. Everything but the pointed-at control is shaded and takes no touch. When the
/// control is not there (the panel changed, the raid was refused, the screen did not open in time), the lesson ends
/// rather than leave a blocker over a screen that cannot be used.
/// </summary>
public sealed class RaidTutorialOverlay : TutorialOverlay
{
    public const float FirstPause = 0.5f;
    public const float RaidScreenWait = 8f;

    private readonly VillageRaid _raid;
    private bool _attackPressed;

    public RaidTutorialOverlay(AsyncProcessor queue, VillageRaid raid, Sprite? hand)
        : base(nameof(RaidTutorialOverlay), queue, hand)
    {
        _raid = raid ?? throw new ArgumentNullException(nameof(raid));
    }

    /// <summary>The part shown: 1 the attack button, 2 the dig point; 0 between them or off turn.</summary>
    public int Part { get; private set; }

    /// <summary>The dig point the second part points at, or -1.</summary>
    public int PointedDigPoint { get; private set; } = -1;

    /// <summary>The first of the dig points that hide the most coins; -1 when there is none.</summary>
    public static int RichestPoint(IReadOnlyList<int> gold)
    {
        ArgumentNullException.ThrowIfNull(gold);
        int best = -1;
        for (int i = 0; i < gold.Count; i++)
            if (best < 0 || gold[i] > gold[best]) best = i;
        return best;
    }

    /// <summary>Called by the info panel with the selected shovel's cell; the flag that it was shown is already set.</summary>
    public void ShowBlock(Node shovelCell)
    {
        ArgumentNullException.ThrowIfNull(shovelCell);
        Queue();
    }

    public override void Hide()
    {
        Part = 0;
        PointedDigPoint = -1;
        base.Hide();
    }

    protected override IEnumerator RunTurn()
    {
        Alpha = 0f;
        Shade.SetActive(false);
        yield return Wait.Seconds(FirstPause);
        var panel = ViewModel.Find(nameof(InfoPanelView)) as InfoPanelView;
        var attack = panel?[InfoPanelButtonKind.Attack].Button;
        if (attack == null || !Usable(attack)) yield break;

        _attackPressed = false;
        attack.OnClick.AddListener(OnAttack);
        Part = 1;
        Alpha = 1f;
        while (IsOnTurn && !_attackPressed && Usable(attack))
        {
            Shade.Cover(TutorialAim.On(attack.CanvasBounds).Hole, blocks: true);
            Shade.Point(attack.CanvasCenter);
            yield return Wait.NextFrame;
        }
        attack.OnClick.RemoveListener(OnAttack);
        if (!_attackPressed) yield break;

        Part = 0;
        Alpha = 0f;
        BlocksRaycasts = false;
        var screen = PopupViewModel.Find(AttackVillageView.RegistryName) as AttackVillageView;
        // The raid screen opens behind a curtain: the lesson waits until the dig point itself would take a tap.
        float waited = 0;
        while (IsOnTurn && !(DigPointReady(screen) is { } ready && Reachable(ready)) && waited < RaidScreenWait)
        {
            yield return Wait.Seconds(0.1f);
            waited += 0.1f;
        }
        if (screen == null || DigPointReady(screen) is not { } point || !Reachable(point)) yield break;
        int richest = point.Index;
        PointedDigPoint = richest;
        Part = 2;
        Alpha = 1f;
        BlocksRaycasts = true;
        SetAsLastSibling();
        while (IsOnTurn && _raid.IsRunning && !_raid.IsDug(richest) && screen.ActiveInHierarchy && Usable(point))
        {
            Shade.Cover(TutorialAim.On(point.CanvasBounds).Hole, blocks: true);
            Shade.Point(point.CanvasCenter);
            yield return Wait.NextFrame;
        }
    }

    private void OnAttack() => _attackPressed = true;

    /// <summary>The richest dig point of a raid screen that shows its village, or null.</summary>
    private AttackPoint? DigPointReady(AttackVillageView? screen)
    {
        if (screen is not { ActiveInHierarchy: true, ShowsVillage: true } || !_raid.IsRunning) return null;
        int richest = RichestPoint(_raid.PointGold);
        var points = screen.GetAttackPoints();
        return richest >= 0 && richest < points.Count ? points[richest] : null;
    }

    /// <summary>Nothing but the lesson itself lies over <paramref name="target"/>.</summary>
    private bool Reachable(Node target)
    {
        for (var n = Tree?.Raycast(target.CanvasCenter, ignore: this); n != null; n = n.Parent)
            if (n == target) return true;
        return false;
    }

    private static bool Usable(Button button) => button.ActiveInHierarchy && button.InteractableInHierarchy;
}
