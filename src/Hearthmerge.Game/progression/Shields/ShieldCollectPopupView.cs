/*
 * Plays one shield's departure from the board as a chain of tweens and timers. Show(cell, full)
 * resets the nodes, lifts the icon to the centre and, after a hold, goes on to FlyHome or Break;
 * Break leads to ShowEnergy, whose last flight calls Finish and then fades out into Hide. The
 * steps share _startPos and _full, which are set at the start of each run. On a full run Finish
 * tells ShieldCollection to land the energy it owes.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// A shield made on the board: it rises from its cell into a glow and flies home to the counter, or, one too many,
/// breaks and gives its energy back to the cell. The counting is <see cref="ShieldCollection"/>'s; this only shows it.
/// </summary>
public sealed class ShieldCollectPopupView : PopupViewBase
{
    public const string RegistryName = "ShieldCollectPopupView";
    public const float EnterDuration = 0.3f;
    public const float ExitDuration = 0.6f;
    public const float BreakDuration = 1f;
    public const float Dim = 0.2f;
    public const float Hold = 1.5f;
    public const float StartScale = 0.2f;
    public const float DimAlpha = 0.8f;

    private readonly ShieldCollection _collection;
    private readonly Image _background;
    private readonly Image _shine;
    private readonly Node _shieldHolder;
    private readonly Image _shieldIcon;
    private readonly Image _shieldBroken;
    private readonly TextLabel _fullShieldText;
    private readonly Image _energyIcon;
    /// <summary>
    /// Where the shield rises from and where the energy flies back to; also the shield's
    /// destination when HomeTarget is not set.
    /// </summary>
    private Vector2 _startPos;
    private bool _full;

    public ShieldCollectPopupView(ShieldCollection collection, ISpriteSource sprites) : base(RegistryName)
    {
        _collection = collection ?? throw new ArgumentNullException(nameof(collection));
        ArgumentNullException.ThrowIfNull(sprites);
        var centre = EngineHost.ReferenceCanvas / 2;
        Stretch();
        RaycastTarget = true;
        _background = Add(Look.Box("Dim", new Color(0, 0, 0), Vector2.Zero));
        _background.Stretch();
        _shine = Add(ViewSteps.PlacedAt(Look.Box("Shine", new Color(255, 230, 120, 130), new Vector2(420, 420)), centre));
        _shine.Rotation = 45f;
        _shieldHolder = Add(ViewSteps.PlacedAt(new Node("ShieldHolder") { Size = new Vector2(300, 300) }, centre));
        _shieldIcon = Add(ViewSteps.PlacedAt(new Image(sprites.Load("shields_2") ?? Look.Square, "ShieldIcon") { Size = new Vector2(300, 300) }, centre));
        // A child of the holder, so it shows only while both are active: Break switches the
        // picture on, and ShowEnergy hides it by switching the holder off.
        _shieldBroken = _shieldHolder.Add(new Image(sprites.Load("raid_3") ?? Look.Square, "ShieldBroken"));
        _shieldBroken.Stretch();
        _fullShieldText = Add(ViewSteps.PlacedAt(Look.Label("FullShieldText", "Your shields are full!", 64, Color.White, new Vector2(960, 110)), centre + new Vector2(0, -330)));
        _energyIcon = Add(ViewSteps.PlacedAt(new Image(sprites.Load("energy_2") ?? Look.Square, "EnergyIcon") { Size = new Vector2(260, 260) }, centre));
        ResetView();
    }

    public override bool PlaySound => false;

    public bool ShowsFullText => _fullShieldText.ActiveSelf;

    public bool ShowsBrokenShield => _shieldBroken.ActiveSelf;

    /// <summary>Where a shield flies when it is kept: the counter, or the home button.</summary>
    public Func<Vector2>? HomeTarget { get; set; }

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        SetActive(false);
    }

    /// <summary>The shield has just left <paramref name="cell"/>; <paramref name="full"/> when it breaks into energy.</summary>
    public void Show(IBoardCell cell, bool full)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _startPos = cell.WorldPosition;
        _full = full;
        // Goes before the icon is set up, because the reset inside it hides the icon and moves it
        // back to the centre.
        Show();
        _shieldIcon.SetActive(true);
        _shieldIcon.Position = _startPos;
        _shieldIcon.Scale = new Vector2(StartScale);
        // Without a tree no tween or timer is started: energy that is owed lands within this call
        // and the popup closes.
        if (Tree == null)
        {
            Finish();
            return;
        }
        _shieldIcon.ScaleTo(1f, EnterDuration);
        _shieldIcon.MoveTo(_shine.Position, EnterDuration).OnComplete(() =>
        {
            _background.FadeTo(DimAlpha, Dim);
            _shine.Scale = Vector2.Zero;
            _shine.ScaleTo(1f, Dim);
            _fullShieldText.SetActive(_full);
        });
        // The delay counts from the start of the rise, so the next step comes at 0.3 + 1.5 = 1.8
        // s, after 1.5 s at the centre. A kept shield is home at 2.4 s; the energy of a broken one
        // lands at about 4.8 s.
        this.After(EnterDuration + Hold, _full ? Break : FlyHome, realTime: true);
    }

    public override void Show()
    {
        ResetView();
        SetAsLastSibling();
        SetActive(true);
        Alpha = 1f;
        Interactable = true;
        BlocksRaycasts = true;
    }

    public override void Hide()
    {
        SetActive(false);
        Alpha = 0f;
        ResetView();
    }

    public void ResetView()
    {
        // Tweens are stopped first, or one still running would overwrite the values set below.
        KillAll();
        _background.Alpha = 0f;
        _shine.Scale = Vector2.Zero;
        _shieldHolder.SetActive(true);
        _shieldIcon.SetActive(false);
        _shieldIcon.Position = _shine.Position;
        _shieldBroken.SetActive(false);
        _fullShieldText.SetActive(false);
        _energyIcon.SetActive(false);
    }

    private void FlyHome()
    {
        _background.FadeTo(0f, Dim);
        _shine.ScaleTo(0f, Dim);
        var home = HomeTarget?.Invoke() ?? _startPos;
        _shieldIcon.ScaleTo(0f, ExitDuration).SetEase(Ease.InSine);
        _shieldIcon.MoveTo(home, ExitDuration).OnComplete(Hide);
    }

    private void Break()
    {
        _shine.ScaleTo(0f, Dim);
        // The icon already rests at this position, so the move changes nothing on screen and
        // serves as a 0.2 s wait, in step with the shrinking glow, before the pictures are
        // swapped.
        _shieldIcon.MoveTo(_shine.Position, Dim).OnComplete(() =>
        {
            _shieldIcon.SetActive(false);
            _shieldBroken.SetActive(true);
        });
        // Dim covers the wait before the swap, so the broken shield stays up for the full
        // BreakDuration.
        this.After(Dim + BreakDuration, ShowEnergy, realTime: true);
    }

    /// <summary>The energy the broken shield leaves grows in the glow, then flies back to the cell and lands there.</summary>
    public void ShowEnergy()
    {
        _shieldHolder.SetActive(false);
        _energyIcon.SetActive(true);
        _energyIcon.Position = _shine.Position;
        _energyIcon.Scale = Vector2.Zero;
        _energyIcon.ScaleTo(1f, Dim);
        _shine.ScaleTo(1f, Dim);
        // The energy takes 0.2 s to grow and then holds for 1 s before it leaves.
        this.After(Dim + 1f, () =>
        {
            _shine.ScaleTo(0f, Dim);
            _energyIcon.ScaleTo(StartScale, ExitDuration);
            _energyIcon.MoveTo(_startPos, ExitDuration).OnComplete(() =>
            {
                // The debt is settled before the fade begins, so the closing fade and Hide are
                // only visual.
                Finish();
                _background.FadeTo(0f, Dim).OnComplete(Hide);
            });
        }, realTime: true);
    }

    private void Finish()
    {
        // LandEnergy returns at once when nothing is owed, so a debt settled earlier does not
        // produce a second item.
        if (_full) _collection.LandEnergy();
        // With a tree, the fade in ShowEnergy does the hiding instead.
        if (Tree == null) Hide();
    }

    private void KillAll()
    {
        foreach (var node in new Node[] { _background, _shine, _shieldIcon, _energyIcon }) node.KillTweens();
    }


}
