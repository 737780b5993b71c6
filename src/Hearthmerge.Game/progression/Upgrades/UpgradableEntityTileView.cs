/*
 * Draws one building's row in the upgrades popup and sends taps on its price button back to that
 * popup. The constructor lays out every part once; Build then ties the row to a building and sets
 * how many stars it has, and SetUpgradeTileStates fills in price, pictures, star colours and
 * buttons. Build has to run first, since the refresh does nothing without a building and only ever
 * lights stars, leaving the reset to Build. A tap on either price button goes through UpgradeItem,
 * which mutes both buttons, calls the popup and listens again after a short delay.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// One building in the upgrades popup: a single picture before the first step and once complete, the
/// present and next looks side by side in between; up to five stars joined by lines; the price with a go
/// button, greyed when the coins fall short; a complete mark at the end.
/// </summary>
public sealed class UpgradableEntityTileView : ViewBase
{
    /// <summary>
    /// Caps the stars drawn, not the steps a building may have: with seven steps and six done, all
    /// five stars are lit although the building is not complete.
    /// </summary>
    public const int MaxStars = 5;
    public const float RebindDelay = 1f;
    private const float RowWidth = 360f;
    private const float StarSize = 44f;

    private readonly UpgradesPopupView _popup;
    private readonly ISpriteSource _sprites;
    private readonly Node _singleSpriteUpgrade;
    private readonly Image _singleSpriteImage;
    private readonly Node _doubleSpriteUpgrade;
    private readonly Image _leftSpriteImage;
    private readonly Image _rightSpriteImage;
    private readonly HorizontalLayoutGroup _lineHorizontalLayoutGroup;
    private readonly Node _starsStats;
    private readonly List<Image> _stars = new();
    private readonly List<Image> _lines = new();
    private readonly Button _go;
    private readonly Button _disabledGo;
    private readonly TextLabel _amount;
    private readonly Node _complete;
    /// <summary>
    /// Null until Build; the private helpers that use it with "!" rely on SetUpgradeTileStates
    /// having checked it first.
    /// </summary>
    private EntityUpgrade? _entity;

    public UpgradableEntityTileView(UpgradesPopupView popup, ISpriteSource sprites) : base("Tile")
    {
        _popup = popup ?? throw new ArgumentNullException(nameof(popup));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Size = UpgradesPopupView.TileSize;
        // Named as the other cards are, so it is dressed in the same panel art.
        var back = Add(Look.Box("Background", Engine.Core.Color.White, Vector2.Zero));
        back.Stretch();

        _singleSpriteUpgrade = Add(new Node("Single") { Size = new Vector2(200, 200) });
        _singleSpriteUpgrade.AnchorMin = _singleSpriteUpgrade.AnchorMax = new Vector2(0.16f, 0.5f);
        _singleSpriteImage = _singleSpriteUpgrade.Add(new Image(Look.Building, "Picture"));
        _singleSpriteImage.Stretch();

        // The two looks keep clear of the star row that starts at the tile's middle.
        _doubleSpriteUpgrade = Add(new Node("Double") { Size = new Vector2(240, 150) });
        // Same spot as the single picture, so SetupSprites has to switch one node on and the other
        // off each time.
        _doubleSpriteUpgrade.AnchorMin = _doubleSpriteUpgrade.AnchorMax = new Vector2(0.16f, 0.5f);
        _leftSpriteImage = _doubleSpriteUpgrade.Add(new Image(Look.Building, "Present") { Size = new Vector2(110, 110) });
        _leftSpriteImage.AnchorMin = _leftSpriteImage.AnchorMax = new Vector2(0.25f, 0.5f);
        _rightSpriteImage = _doubleSpriteUpgrade.Add(new Image(Look.Building, "Next") { Size = new Vector2(110, 110) });
        _rightSpriteImage.AnchorMin = _rightSpriteImage.AnchorMax = new Vector2(0.75f, 0.5f);

        _starsStats = Add(new Node("StarsStats") { Size = new Vector2(RowWidth, 60) });
        _starsStats.AnchorMin = _starsStats.AnchorMax = new Vector2(0.5f, 0.5f);
        // "Stars" holding "Star0".. is what gets the star picture, as on the village page.
        _lineHorizontalLayoutGroup = _starsStats.Add(new HorizontalLayoutGroup("Stars") { Spacing = 4, ChildAlignment = LayoutAlignment.MiddleCenter });
        _lineHorizontalLayoutGroup.Stretch();
        for (int k = 0; k < MaxStars; k++)
        {
            _stars.Add(_lineHorizontalLayoutGroup.Add(Look.Box("Star" + k, Look.StarOff, new Vector2(StarSize, StarSize))));
            // Stars and lines are added in turn because the row lays out its children in order:
            // line k sits between star k and star k + 1, giving four lines for five stars. The
            // width of 36 holds only until Build works out the real one.
            if (k < MaxStars - 1) _lines.Add(_lineHorizontalLayoutGroup.Add(Look.Box("Line" + k, Look.StarOff, new Vector2(36, 8))));
        }

        _go = Add(Look.TextButton("Go", "", Look.Available, new Vector2(200, 100), out _, out _amount));
        _go.AnchorMin = _go.AnchorMax = new Vector2(0.86f, 0.5f);
        // Laid over the go button so a short purse shows grey and its tap explains why.
        _disabledGo = Add(Look.TextButton("DisabledGo", "", Look.Unavailable, new Vector2(200, 100), out _, out var disabledAmount));
        _disabledGo.AnchorMin = _disabledGo.AnchorMax = _go.AnchorMin;
        DisabledAmount = disabledAmount;
        var coin = sprites.Load(PriceLook.CoinSprite);
        PriceLook.AddCoin(_go, _amount, coin);
        PriceLook.AddCoin(_disabledGo, disabledAmount, coin);

        _complete = Add(Look.Label("Complete", "Complete!", 44, Look.Available, new Vector2(260, 100)));
        _complete.AnchorMin = _complete.AnchorMax = new Vector2(0.7f, 0.5f);
    }

    private TextLabel DisabledAmount { get; }

    /// <summary>
    /// Gives -1 until Build has supplied a building.
    /// </summary>
    public int Index => _entity?.Index ?? -1;

    /// <summary>
    /// A copy taken by SetUpgradeTileStates, not a live view of the building. After Build it still
    /// holds the earlier value until the next refresh, and UpgradeItem decides by it.
    /// </summary>
    public UpgradeState State { get; private set; }

    public bool ShowsTwoPictures => _doubleSpriteUpgrade.ActiveSelf;

    /// <summary>
    /// Follows whichever picture node is active, so it is meaningful only after a refresh; with two
    /// pictures the present look comes first.
    /// </summary>
    public IReadOnlyList<string?> PictureNames => ShowsTwoPictures
        ? new[] { _leftSpriteImage.Sprite?.Name, _rightSpriteImage.Sprite?.Name }
        : new[] { _singleSpriteImage.Sprite?.Name };

    public int ActiveStars => _stars.Count(s => s.ActiveSelf);

    public IEnumerable<int> ColoredStars => Enumerable.Range(0, _stars.Count).Where(k => _stars[k].ActiveSelf && _stars[k].Color == Look.StarOn);

    public IEnumerable<int> ColoredLines => Enumerable.Range(0, _lines.Count).Where(k => _lines[k].ActiveSelf && _lines[k].Color == Look.StarOn);

    public bool ShowsComplete => _complete.ActiveSelf;

    public bool ShowsDisabledGo => _disabledGo.ActiveSelf;

    public bool ShowsGo => _go.ActiveSelf;

    public string PriceText => _amount.Text;

    public Button GoButton => _go;

    public Button DisabledGoButton => _disabledGo;

    public override void Initialize() => BindGoButtons();

    public void Build(EntityUpgrade entity)
    {
        _entity = entity ?? throw new ArgumentNullException(nameof(entity));
        int steps = entity.State.Steps;
        DisableAllStarsAndLines();
        // The star list holds MaxStars entries, so a larger step count would index past its end
        // without this cap.
        int shown = Math.Min(steps, MaxStars);
        for (int k = 0; k < shown; k++)
        {
            _stars[k].SetActive(true);
            if (k < shown - 1) _lines[k].SetActive(true);
        }
        // The lines stretch or shrink so the row keeps one width whatever the number of stars.
        if (shown > 1)
        {
            // Takes the stars out of the row, shares the rest among the lines and removes the
            // spacing on both sides of each. Five stars give (360 - 220) / 4 - 8 = 27, and two
            // give 272 - 8 = 264. The check above keeps a single star from dividing by zero.
            float line = (RowWidth - shown * StarSize) / (shown - 1) - 2 * _lineHorizontalLayoutGroup.Spacing;
            foreach (var l in _lines) l.Size = new Vector2(Math.Max(4f, line), l.Size.Y);
        }
    }

    /// <summary>Shows the recorded state of the building; the rules have already clamped it to its range.</summary>
    public void SetUpgradeTileStates(int coins)
    {
        if (_entity == null) return;
        State = _entity.State;
        SetUpgradeCost();
        SetupSprites();
        BuildStarsAndLines();
        CheckIfGoButtonIsActive(coins);
        // Must come after the coin check, which may switch the grey button on; for a complete
        // building this step switches it off again.
        CheckAndHideStats();
    }

    public void UpgradeItem()
    {
        if (_entity == null) return;
        // Both buttons lose their listeners before the popup is called, so a tap on either one
        // cannot start a second request while this one runs.
        _go.OnClick.RemoveAllListeners();
        _disabledGo.OnClick.RemoveAllListeners();
        // Coins are not checked here: the grey button takes the same path, and the popup receives
        // the request either way.
        if (!State.IsComplete) _popup.UpgradeFromTile(_entity.Index);
        // A second tap in the next second is not heard: the first one may still be closing the popup.
        if (Tree == null) BindGoButtons();
        else Tree.Host.Tweens.DelayedCall(RebindDelay, BindGoButtons).BindTo(Lifetime);
    }

    private void BindGoButtons()
    {
        // Clearing first leaves one listener per button however often this runs; otherwise a
        // single tap could call UpgradeItem twice.
        _go.OnClick.RemoveAllListeners();
        _disabledGo.OnClick.RemoveAllListeners();
        _go.OnClick.AddListener(UpgradeItem);
        _disabledGo.OnClick.AddListener(UpgradeItem);
    }

    private void DisableAllStarsAndLines()
    {
        foreach (var star in _stars)
        {
            star.Color = Look.StarOff;
            star.SetActive(false);
        }
        foreach (var line in _lines)
        {
            line.Color = Look.StarOff;
            line.SetActive(false);
        }
    }

    private void SetUpgradeCost()
    {
        string price = _entity!.ShownPrice.ToString(CultureInfo.InvariantCulture);
        _amount.Text = price;
        DisabledAmount.Text = price;
    }

    private void SetupSprites()
    {
        var (present, next) = State.TilePictures;
        // No next picture means there is nothing to compare, so the single picture is used.
        if (next is int after)
        {
            _leftSpriteImage.Sprite = Picture(present);
            _rightSpriteImage.Sprite = Picture(after);
            _doubleSpriteUpgrade.SetActive(true);
            _singleSpriteUpgrade.SetActive(false);
            return;
        }
        _singleSpriteImage.Sprite = Picture(present);
        _singleSpriteUpgrade.SetActive(true);
        _doubleSpriteUpgrade.SetActive(false);
    }

    private void BuildStarsAndLines()
    {
        int done = Math.Min(State.StepsDone, MaxStars);
        for (int k = 0; k < done; k++)
        {
            _stars[k].Color = Look.StarOn;
            if (k > 0) _lines[k - 1].Color = Look.StarOn;
        }
    }

    /// <summary>
    /// Having exactly the price is enough: at a price of 50, 49 coins show the grey button and 50
    /// hide it. The go button stays active underneath, so ShowsGo alone does not mean the step is
    /// affordable.
    /// </summary>
    private void CheckIfGoButtonIsActive(int coins) => _disabledGo.SetActive(coins < _entity!.NextPrice);

    private void CheckAndHideStats()
    {
        bool complete = State.IsComplete;
        _go.SetActive(!complete);
        if (complete) _disabledGo.SetActive(false);
        _starsStats.SetActive(!complete);
        _complete.SetActive(complete);
    }

    /// <summary>
    /// A picture that cannot be loaded falls back to the general building look, so the image is
    /// never left without a sprite.
    /// </summary>
    private Engine.Assets.Sprite Picture(int number) => _sprites.Load(_entity!.PictureName(number)) ?? Look.Building;
}
