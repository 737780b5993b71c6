/*
 * Times the fade and panel growth of a popup's show and hide transitions by stepping a headless
 * host in fractions of a second. The constructor attaches a popup with a child panel and leaves it
 * inactive; UseTransitions must then run before Show or Hide so that the animations are in place.
 * The checks follow alpha, panel scale and pointer blocking at moments just before and after each
 * animation should end.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Tests.Game.Core;

public sealed class PopupTransitionTests : IDisposable
{
    private sealed class RewardPopup : PopupViewBase
    {
        public override bool PlaySound => false;
    }

    private readonly SchedulerFixture _f = new();
    private readonly RewardPopup _popup;
    private readonly Node _panel;

    public PopupTransitionTests()
    {
        _popup = _f.Host.Root.Add(new RewardPopup());
        _panel = _popup.Add(new Node("Panel"));
        _popup.SetActive(false);
        _popup.Init(_f.Signals, new ViewModel(), new PopupViewModel());
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A null curve leaves the panel's scale alone at 1 and only the fade runs; with a curve the
    /// growth starts from 0.1.
    /// </summary>
    private void UseTransitions(bool withCurve)
    {
        var curve = withCurve ? AnimationCurve.EaseInOut() : null;
        _popup.OnShowTransitionAnimation = new PopupShowTransition(_popup, curve, _panel);
        _popup.OnHideTransitionAnimation = new PopupHideTransition(_popup, curve, _panel);
    }

    /// <summary>
    /// Each row is checked 0.05 s before and 0.05 s after its end: 0.25 s and 0.35 s with a curve,
    /// 0.15 s and 0.25 s without.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.2f)]
    public void A_show_takes_the_pointer_at_once_and_ends_when_the_growth_or_else_the_fade_ends(bool withCurve, float ends)
    {
        UseTransitions(withCurve);
        var show = _popup.OnShowTransitionAnimation!;
        bool ended = false;

        _popup.SetActive(true);
        _popup.PerformShowAnimationWhenReady(() => ended = true);
        Assert.True(_popup.Interactable && _popup.BlocksRaycasts);
        Assert.Equal(0f, _popup.Alpha);
        Assert.Equal(withCurve ? 0.1f : 1f, _panel.Scale.X, 3);

        _f.Host.Step(ends - 0.05f);
        Assert.False(ended);
        Assert.True(show.IsPlaying());

        _f.Host.Step(0.1f);
        Assert.True(ended);
        Assert.False(show.IsPlaying());
        Assert.Equal((1f, 1f), (_popup.Alpha, _panel.Scale.X));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_hide_lets_go_of_the_pointer_after_the_fade_while_the_panel_may_still_shrink(bool butNotDisable, bool activeAfter)
    {
        UseTransitions(withCurve: true);
        _popup.Show();
        _f.Host.Step(0.5f);

        if (butNotDisable) _popup.HideButNotDisable();
        else _popup.Hide();
        _f.Host.Step(0.1f);
        Assert.True(_popup.ActiveSelf && _popup.BlocksRaycasts);

        // At 0.18 s in total the fade is over but the shrink is not, so the panel's scale still
        // lies between 0.1 and 1. The popup lets go of the pointer here, and Hide also deactivates
        // it.
        _f.Host.Step(0.08f);
        Assert.Equal(activeAfter, _popup.ActiveSelf);
        Assert.False(_popup.BlocksRaycasts || _popup.Interactable);
        Assert.Equal(0f, _popup.Alpha);
        if (activeAfter) Assert.InRange(_panel.Scale.X, 0.1001f, 0.999f);
    }

    [Fact]
    public void A_popup_opened_again_during_its_hide_stays_open()
    {
        UseTransitions(withCurve: true);
        _popup.Show();
        _f.Host.Step(0.5f);

        _popup.Hide();
        _f.Host.Step(0.05f);
        // Showing again 0.05 s into the hide must cancel it, otherwise its ending would deactivate
        // the reopened popup. The 0.5 s that follow outlast both animations.
        _popup.Show();
        _f.Host.Step(0.5f);

        Assert.True(_popup.ActiveSelf && _popup.BlocksRaycasts);
        Assert.Equal((1f, Vector2.One), (_popup.Alpha, _panel.Scale));
        Assert.False(_popup.OnHideTransitionAnimation!.IsPlaying());
    }
}
