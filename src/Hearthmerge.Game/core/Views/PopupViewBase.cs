using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// Base of every popup: show and hide (with optional transitions), a queued show through the popup queue,
/// and hiding or restoring the main screen's buttons while it is open. The popup node is its own canvas group:
/// its alpha, whether it is interactable and whether it blocks the pointer.
/// </summary>
public abstract class PopupViewBase : ViewBase
{
    protected PopupViewBase(string name = "") : base(name)
    {
    }

    public IScreenTransitionAnimation? OnShowTransitionAnimation { get; set; }
    public IScreenTransitionAnimation? OnHideTransitionAnimation { get; set; }

    public virtual bool PlaySound => true;

    /// <summary>False for popups that wait for a choice or run a flow the back key must not cut short.</summary>
    public virtual bool ClosesOnBack => true;

    /// <summary>What the back key does to this popup when it is the top one.</summary>
    public virtual void CloseOnBack() => Hide();

    /// <summary>The main screen, once it has registered; popups work without it (its buttons are simply left alone).</summary>
    protected IMainScreen? MainScreen => IsInjected ? ViewModel.Find(IMainScreen.RegistryName) as IMainScreen : null;

    protected IUpgradableItemsView? UpgradableItems { get; private set; }

    public PopupViewBase GetCanvasGroup() => this;

    protected override void OnStart()
    {
        if (IsInjected) UpgradableItems = ViewModel.Find(IUpgradableItemsView.RegistryName) as IUpgradableItemsView;
    }

    public virtual void Show()
    {
        ShowNow();
    }

    /// <summary>Queued settings join the popup queue and show nothing now; others show at once.</summary>
    public virtual void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (setting.AddToQueue)
        {
            var processor = AsyncProcessor.I
                ?? throw new InvalidOperationException($"{GetType().Name}: the popup queue does not exist yet.");
            processor.AddPopUpToQueue(setting.PopupOrder, WaitToShowPopup(setting));
            return;
        }
        ShowNow();
    }

    public virtual void Hide()
    {
        if (OnHideTransitionAnimation != null)
        {
            PerformHideAnimationWhenReady(false);
            return;
        }
        SetHiddenState();
        SetActive(false);
    }

    public virtual void HideButNotDisable()
    {
        if (OnHideTransitionAnimation != null)
        {
            PerformHideAnimationWhenReady(true);
            return;
        }
        SetHiddenState();
    }

    public virtual void HideUI()
    {
        MainScreen?.HideButtonsUI();
        UpgradableItems?.DisableButtons();
    }

    public virtual void HideUIButNotHeader()
    {
        MainScreen?.DisableButtonsExceptHeader();
        UpgradableItems?.DisableButtons();
    }

    public virtual void ShowUIButNotHud()
    {
        MainScreen?.EnableButtonsExceptHeader();
        UpgradableItems?.EnableButtons();
    }

    public virtual void ShowUI()
    {
        MainScreen?.ShowButtonsUI();
        UpgradableItems?.EnableButtons();
        if (GlobalProperties.IsOnGameBoard.Value) UpgradableItems?.DisableButtons();
    }

    /// <summary>The popup takes the pointer at once, whatever its animation is still doing.</summary>
    public void PerformShowAnimationWhenReady(Action? afterOpen)
    {
        OnShowTransitionAnimation?.PerformAnimation(afterOpen);
        Interactable = true;
        BlocksRaycasts = true;
    }

    public void PerformHideAnimationWhenReady(bool isActive)
    {
        OnHideTransitionAnimation?.PerformAnimation(() =>
        {
            SetHiddenState();
            SetActive(isActive);
        });
    }

    /// <summary>
    /// The routine the popup queue runs: show, then hold the queue until the popup is hidden. A popup that is
    /// switched off or destroyed without hiding lets the queue go too, so it cannot hold it for good.
    /// </summary>
    public IEnumerator WaitToShowPopup(IPopUpSetting setting)
    {
        setting.AddToQueue = false;
        Show(setting);
        yield return Wait.EndOfFrame;
        yield return Wait.While(() => BlocksRaycasts && ActiveInHierarchy && !IsDestroyed);
    }

    private void ShowNow()
    {
        if (PlaySound) Screens.Sound.SoundManager.SMInstance?.PlaySound(Audio.Popup_open);
        SetActive(true);
        if (OnShowTransitionAnimation != null)
        {
            PerformShowAnimationWhenReady(null);
            return;
        }
        Alpha = 1f;
        Interactable = true;
        BlocksRaycasts = true;
    }

    private void SetHiddenState()
    {
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
    }
}
