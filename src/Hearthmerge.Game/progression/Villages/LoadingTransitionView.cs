using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// The two-panel curtain drawn across the screen while one village gives way to the next, and around a visit.
/// Its routines are hosted by whoever starts them; once open it hides, so it never sits over the screen taking taps.
/// </summary>
public sealed class LoadingTransitionView : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string RegistryName = "LoadingTransitionView";
    public const float CloseDelay = 0.5f;
    public const float OpenDelay = 1f;
    public const float PanelMove = 0.4f;
    public const float OpenX = 1000f;
    public const float ChangeVillageX = 850f;
    public const float ChangeVillageDelay = 1f;

    private readonly Image _leftPanel;
    private readonly Image _rightPanel;

    public LoadingTransitionView() : base(RegistryName)
    {
        Stretch();
        RaycastTarget = true;
        _leftPanel = Add(Panel("LeftPanel", 0f));
        _rightPanel = Add(Panel("RightPanel", 0.5f));
        SetPanels(OpenX);
    }

    public override bool PlaySound => false;

    /// <summary>0 when closed; the panels' distance from closed otherwise.</summary>
    public float PanelOffset => _rightPanel.Position.X;

    public bool IsClosed => ActiveSelf && PanelOffset == 0f;

    public override void Initialize() => PopupViewModel.Register(this);

    /// <summary>Shows the curtain and draws it shut; <paramref name="onDone"/> runs once it is closed.</summary>
    public IEnumerator CloseSliders(Action? onDone = null)
    {
        SetAsLastSibling();
        base.Show();
        yield return Wait.Seconds(CloseDelay);
        yield return MovePanels(0f);
        onDone?.Invoke();
    }

    /// <summary>Draws the curtain open; it hides once open unless <paramref name="onDone"/> is given, which then decides.</summary>
    public IEnumerator OpenSliders(Action? onDone = null)
    {
        yield return Wait.Seconds(OpenDelay);
        yield return MovePanels(OpenX);
        if (onDone != null) onDone();
        else Hide();
    }

    /// <summary>
    /// Behind the closed curtain: the progress bar comes back, the village list opens, and a second later its
    /// end-of-village steps start while the curtain opens over it.
    /// </summary>
    public IEnumerator ChangeVillage(VillageListPopupView list, VillageCompletion completion, IVillageTransitionScreen? screen)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(completion);
        screen?.ShowProgressBar();
        list.ShowAfterCompletion();
        SetAsLastSibling();
        yield return Wait.Seconds(ChangeVillageDelay);
        list.StartEndOfVillage();
        completion.ReportAndResetCounters();
        yield return MovePanels(ChangeVillageX);
        screen?.EnableScrollRect();
        Hide();
    }

    /// <summary>Starts a curtain routine hosted on this curtain.</summary>
    public RoutineHandle Run(IEnumerator routine) => this.StartRoutine(routine);

    private IEnumerator MovePanels(float x)
    {
        if (Tree == null)
        {
            SetPanels(x);
            yield break;
        }
        bool arrived = false;
        _leftPanel.MoveTo(new Vector2(-x, 0f), PanelMove).SetEase(Ease.OutSine);
        _rightPanel.MoveTo(new Vector2(x, 0f), PanelMove).SetEase(Ease.OutSine).OnComplete(() => arrived = true);
        yield return Wait.Until(() => arrived || IsDestroyed);
        SetPanels(x);
    }

    private void SetPanels(float x)
    {
        _leftPanel.Position = new Vector2(-x, 0f);
        _rightPanel.Position = new Vector2(x, 0f);
    }

    private static Image Panel(string name, float left)
    {
        var panel = Look.Box(name, Look.Curtain, Vector2.Zero);
        panel.AnchorMin = new Vector2(left, 0f);
        panel.AnchorMax = new Vector2(left + 0.5f, 1f);
        panel.Size = Vector2.Zero;
        panel.RaycastTarget = true;
        // A darker seam where the two halves meet.
        var seam = panel.Add(Look.Box("Seam", new Engine.Core.Color(80, 50, 34), new Vector2(18, 0)));
        seam.AnchorMin = new Vector2(left == 0f ? 1f : 0f, 0f);
        seam.AnchorMax = new Vector2(left == 0f ? 1f : 0f, 1f);
        seam.Pivot = new Vector2(left == 0f ? 1f : 0f, 0.5f);
        return panel;
    }
}
