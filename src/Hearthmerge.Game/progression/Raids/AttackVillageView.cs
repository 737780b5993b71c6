/*
 * Shows a raid from the shovel leaving the board to the return to it. A CollectShovelSignal opens
 * the screen and starts the flight on _step1; after CurtainDelay the curtain closes, Setup fills
 * _step2 from the running VillageRaid, and the curtain opens again. Each tap goes through DigPoint
 * to the raid, which owns lives and coins, while this view only draws the outcome. When no lives
 * are left, or the raid stops by itself, OpenResult finishes it and shows the end popup, whose
 * GoBack leads to GoBackToGameBoard. The flags _shownVillage and _resultOpened tell OnUpdate and
 * OpenResult which stage the screen is in.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;

namespace Hearthmerge.Game.Progression.Raids;

/// <summary>
/// The raid screen: the shovel flies to the middle, the curtain closes, and behind it a village with its owner and
/// five dig points; each tap digs through <see cref="VillageRaid"/>, and the result popup takes the player back.
/// </summary>
public sealed class AttackVillageView : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string RegistryName = "AttackVillageView";
    public const float ShovelSpeed = 1000f;
    /// <summary>
    /// Lower limit in seconds for the flight, so a shovel that starts near the middle is still seen
    /// moving.
    /// </summary>
    public const float MinFlight = 0.5f;
    public const float CurtainDelay = 1f;
    public const float ShieldPanelTime = 1f;
    public const float ShieldDigDelay = 0.8f;
    public const float EmptyMarkTime = 1f;
    public const float ResultDelay = 1f;
    /// <summary>
    /// Applied on top of AttackPoint.PointSize: 170 units at 0.7 are drawn 119 wide.
    /// </summary>
    public const float PointScale = 0.7f;
    public const float BuildingScale = 0.75f;
    /// <summary>
    /// Number of icons in the dig bar, not a limit on lives: with more lives than icons, all the
    /// icons show and the extra lives have none.
    /// </summary>
    public const int ShovelIcons = 4;
    public const float GainRise = 160f;
    public const float GainTime = 0.9f;

    private readonly VillageRaid _raid;
    private readonly UpgradableEntityList _upgradeItemsData;
    private readonly Func<int, Sprite?> _villageSprite;
    private readonly ISpriteSource _sprites;
    private readonly Sprite _coinSprite;
    private readonly Node _step1;
    private readonly Node _step2;
    private readonly Image _shovel;
    private readonly Image _shine;
    private readonly Node _noClicksAllowed;
    private readonly Image _background;
    /// <summary>
    /// The strip of ground that holds buildings and dig points; their anchors are fractions of this
    /// node, not of the whole screen.
    /// </summary>
    private readonly Node _rectTransform;
    /// <summary>
    /// Building images reused from raid to raid; the list grows to the largest village shown, and
    /// images not needed are hidden.
    /// </summary>
    private readonly List<Image> _upgradeItems = new();
    private readonly List<AttackPoint> _attackPoints = new();
    private readonly List<Image> _shovels = new();
    private readonly TextLabel _coinsText;
    private readonly TextLabel _userName;
    private readonly TextLabel _userScore;
    private readonly Image _userPic;
    private readonly Node _failBrokenShieldPanel;
    /// <summary>
    /// Set when the result opens and cleared only when the next raid is shown, so one raid gives
    /// one result.
    /// </summary>
    private bool _resultOpened;
    /// <summary>
    /// True from Setup until the screen closes; OnUpdate watches the raid only in that time.
    /// </summary>
    private bool _shownVillage;

    /// <param name="villageSprite">A village's background by its number (the village controller's).</param>
    public AttackVillageView(VillageRaid raid, UpgradableEntityList upgradeItemsData, Func<int, Sprite?> villageSprite, ISpriteSource sprites)
        : base(RegistryName)
    {
        _raid = raid ?? throw new ArgumentNullException(nameof(raid));
        _upgradeItemsData = upgradeItemsData ?? throw new ArgumentNullException(nameof(upgradeItemsData));
        _villageSprite = villageSprite ?? throw new ArgumentNullException(nameof(villageSprite));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _coinSprite = sprites.Load("resources_2") ?? Look.Square;
        var canvas = EngineHost.ReferenceCanvas;
        Stretch();
        RaycastTarget = true;

        // Sibling order matters here: _step1 is added after _step2 and so lies over it, and the
        // click blocker is added after both to cover the whole screen.
        _step2 = Add(new Node("Step2"));
        _step2.Stretch();
        _background = _step2.Add(new Image(Look.Background, "VillageBackground"));
        _background.Stretch();
        _rectTransform = _step2.Add(new Node("Village"));
        _rectTransform.Stretch();
        _rectTransform.AnchorMin = new Vector2(0f, UpgradableItemsView.GroundTop);
        _rectTransform.AnchorMax = new Vector2(1f, UpgradableItemsView.GroundBottom);
        var owner = _step2.Add(ViewSteps.PlacedAt(Look.Box("Owner", new Color(60, 44, 36, 215), new Vector2(1000, 250)), new Vector2(canvas.X / 2, 160)));
        _userPic = owner.Add(new Image(Look.Square, "UserPic") { Size = new Vector2(190, 190), Position = new Vector2(-370, 0) });
        _userName = owner.Add(Look.Label("UserName", "", 64, Look.StarOn, new Vector2(700, 100)));
        _userName.Position = new Vector2(110, -50);
        owner.Add(new Image(sprites.Load("raid_4") ?? _coinSprite, "TreasureIcon") { Size = new Vector2(90, 90), Position = new Vector2(-150, 55) });
        _userScore = owner.Add(Look.Label("UserScore", "0", 60, Color.White, new Vector2(400, 90)));
        _userScore.Position = new Vector2(90, 55);

        var bar = _step2.Add(ViewSteps.PlacedAt(Look.Box("DigBar", new Color(60, 44, 36, 215), new Vector2(1000, 190)), new Vector2(canvas.X / 2, canvas.Y - 150)));
        bar.Add(new Image(_coinSprite, "Coin") { Size = new Vector2(110, 110), Position = new Vector2(-400, 0) });
        _coinsText = bar.Add(Look.Label("Coins", "0", 72, Color.White, new Vector2(260, 110)));
        _coinsText.Position = new Vector2(-210, 0);
        for (int i = 0; i < ShovelIcons; i++)
            _shovels.Add(bar.Add(new Image(Look.Square, "Shovel " + i.ToString(CultureInfo.InvariantCulture))
            {
                Size = new Vector2(130, 130),
                Position = new Vector2(40 + i * 140, 0),
            }));

        // The fallbacks for mark and hole differ on purpose: AttackPoint.IsDug compares the
        // current sprite with the hole sprite, so one shared fallback would make an untouched
        // point count as dug.
        var x = sprites.Load("raid_0") ?? Look.Square;
        var hole = sprites.Load("raid_1") ?? Look.Building;
        var nothing = sprites.Load("raid_2") ?? Look.Square;
        for (int i = 0; i < VillageRaid.PointCount; i++)
        {
            var point = _rectTransform.Add(new AttackPoint(i, x, hole, nothing));
            point.Scale = new Vector2(PointScale);
            // The variable is declared inside the loop, so each listener keeps its own point.
            point.OnClick.AddListener(() => DigPoint(point));
            _attackPoints.Add(point);
        }

        _failBrokenShieldPanel = _step2.Add(ViewSteps.PlacedAt(Look.Box("FailBrokenShield", new Color(60, 44, 36, 235), new Vector2(860, 420)), canvas / 2));
        _failBrokenShieldPanel.Add(new Image(sprites.Load("raid_3") ?? Look.Square, "BrokenShield") { Size = new Vector2(200, 200), Position = new Vector2(0, -70) });
        var guarded = _failBrokenShieldPanel.Add(Look.Label("Guarded", "A shield guarded it!", 56, Color.White, new Vector2(820, 90)));
        guarded.Position = new Vector2(0, 120);
        _failBrokenShieldPanel.SetActive(false);

        _step1 = Add(new Node("Step1"));
        _step1.Stretch();
        _step1.Add(Look.Box("Shade", Look.Shade, Vector2.Zero)).Stretch();
        _shine = _step1.Add(ViewSteps.PlacedAt(Look.Box("Shine", new Color(255, 230, 120, 110), new Vector2(220, 220)), canvas / 2));
        _shine.Rotation = 45f;
        _shovel = _step1.Add(ViewSteps.PlacedAt(new Image(Look.Square, "Shovel") { Size = new Vector2(150, 150) }, canvas / 2));
        // An invisible raycast target over everything; it takes the taps from the launch until
        // Setup has laid out the village.
        _noClicksAllowed = Add(new Node("NoClicksAllowed") { RaycastTarget = true });
        _noClicksAllowed.Stretch();
        _noClicksAllowed.SetActive(false);
    }

    public override bool PlaySound => false;

    public IReadOnlyList<AttackPoint> GetAttackPoints() => _attackPoints;

    public bool ShowsVillage => _step2.ActiveSelf && _shownVillage;

    public bool ShowsBrokenShield => _failBrokenShieldPanel.ActiveSelf;

    public int ShownShovels => _shovels.Count(s => s.ActiveSelf);

    public string CoinsText => _coinsText.Text;

    public string UserNameText => _userName.Text;

    public string UserScoreText => _userScore.Text;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        Signal.Subscribe<CollectShovelSignal>(CollectShovelAnimation, Lifetime);
        // The end popup is found only once it has registered itself, which may be after this view;
        // CollectShovelAnimation therefore sets GoBack again.
        if (EndView is { } end) end.GoBack = GoBackToGameBoard;
    }

    /// <summary>A shovel left the board and its raid has begun: the screen opens on it.</summary>
    public void CollectShovelAnimation(CollectShovelSignal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        // The raid must be started before the signal is sent, since the village, lives and points
        // are read from it.
        if (!_raid.IsRunning) return;
        if (EndView is { } end) end.GoBack = GoBackToGameBoard;
        SetAsLastSibling();
        Show();
        HideFailBrokenShieldPanel();
        ShowAttackVillage(signal.Start, signal.SpawnAudio, signal.Sprite, _raid.Village);
    }

    private void ShowAttackVillage(Vector2 startPosition, Audio attackAudio, Sprite shovelSprite, int villageNumber)
    {
        // Clearing both flags keeps OnUpdate idle during the flight. A raid that ends in that time
        // gets its result on an update after Setup.
        _resultOpened = false;
        _shownVillage = false;
        _noClicksAllowed.SetActive(true);
        _step1.SetActive(true);
        _step2.SetActive(false);
        _shovel.Sprite = shovelSprite;
        _shovel.Position = _shine.Position = startPosition;
        _shovel.Scale = _shine.Scale = Vector2.One;
        Screens.Sound.SoundManager.SMInstance?.PlaySound(attackAudio);
        var centre = EngineHost.ReferenceCanvas / 2;
        // Distance over speed, but at least MinFlight: 800 units take 0.8 s, while 300 units take
        // 0.5 s instead of 0.3.
        float t = Math.Max(MinFlight, Vector2.Distance(startPosition, centre) / ShovelSpeed);
        // Outside a tree the tweens are left out and the shovel stays at its start point; the step
        // below is scheduled either way.
        if (Tree != null)
        {
            _shovel.ScaleTo(2f, t);
            _shine.ScaleTo(2.5f, t);
            _shovel.MoveTo(centre, t);
            _shine.MoveTo(centre, t);
        }
        // The delay counts from the launch, not from the landing.
        this.After(CurtainDelay, () =>
        {
            if (Curtain is not { } curtain)
            {
                Setup();
                return;
            }
            // Setup runs in the closing callback, so the swap from flight to village happens
            // behind the curtain. Without a curtain the swap is made in the open.
            curtain.Run(curtain.CloseSliders(() =>
            {
                Setup();
                curtain.Run(curtain.OpenSliders());
            }));
        });
    }

    /// <summary>The raided village behind the closed curtain, laid out from the raid's draw.</summary>
    public void Setup()
    {
        _step1.SetActive(false);
        _step2.SetActive(true);
        _shownVillage = true;
        _coinsText.Text = _raid.CoinsWon.ToString(CultureInfo.InvariantCulture);
        _background.Sprite = _villageSprite(_raid.Village) ?? Look.Background;
        // Takes its picture from _shovel, which ShowAttackVillage has set from the signal.
        EnableShovels();
        // Buildings go before dig points: new images are added as last siblings, and
        // LoadAttackEntitySpots then lifts the points above them.
        LoadUpdateEntitiesUserData();
        LoadAttackEntitySpots();
        SetUser();
        _noClicksAllowed.SetActive(false);
    }

    private void EnableShovels()
    {
        for (int i = 0; i < _shovels.Count; i++)
        {
            _shovels[i].Sprite = _shovel.Sprite;
            _shovels[i].SetActive(i < _raid.Lives);
        }
    }

    /// <summary>The raided village's buildings, each in a random stage of its upgrades.</summary>
    private void LoadUpdateEntitiesUserData()
    {
        // Content keys villages by text, so village 7 is looked up as "7". An unknown village
        // gives an empty list and shows only background and points.
        string id = _raid.Village.ToString(CultureInfo.InvariantCulture);
        var entities = _upgradeItemsData.Villages.Find(v => string.Equals(v.VillageID, id, StringComparison.Ordinal))?.UpgradableEntities
            ?? new List<UpgradableEntity>();
        // Hiding all first clears leftovers: after a village with five buildings, one with three
        // leaves two images hidden.
        foreach (var item in _upgradeItems) item.SetActive(false);
        while (_upgradeItems.Count < entities.Count)
        {
            var view = new Image(Look.Building, "Entity " + _upgradeItems.Count.ToString(CultureInfo.InvariantCulture)) { Size = new Vector2(200, 200) };
            _rectTransform.Add(view);
            _upgradeItems.Add(view);
        }
        for (int i = 0; i < entities.Count; i++)
        {
            var entity = EntityUpgrade.FromContent(i, entities[i]);
            var view = _upgradeItems[i];
            var at = entity.GroupPosition;
            // The content's Y runs opposite to the screen's, which grows downwards, so 0.2 becomes
            // an anchor of 0.8.
            view.AnchorMin = view.AnchorMax = new Vector2(at.X, 1f - at.Y);
            view.Scale = new Vector2(BuildingScale);
            // Drawn anew at each Setup and not stored. With First 0 and Final 3 the call is
            // Range(0, 4); a draw of 0 shows the site picture, a draw of 2 shows PictureName(1).
            int current = SharedRandomRange.Instance.Range(entity.State.First, entity.State.Final + 1);
            string? picture = current > entity.State.First ? entity.PictureName(current - 1) : entity.SitePictureName;
            view.Sprite = (picture == null ? null : _sprites.Load(picture)) ?? Look.Building;
            view.SetActive(true);
        }
    }

    private void LoadAttackEntitySpots()
    {
        var positions = _raid.PointPositions;
        for (int i = 0; i < _attackPoints.Count; i++)
        {
            var point = _attackPoints[i];
            // A point without a position in the raid keeps its earlier anchors. PointGold has no
            // such check and must have an entry for each point.
            if (i < positions.Count) point.AnchorMin = point.AnchorMax = new Vector2(positions[i].XCoordinate, 1f - positions[i].YCoordinate);
            // SetGold must come first: it restores the mark and makes the button usable, which
            // would undo ShowHole and DisableButton.
            point.SetGold(_raid.PointGold[i]);
            if (_raid.IsDug(i)) point.ShowHole();
            if (_raid.Lives <= 0) point.DisableButton();
            point.SetAsLastSibling();
        }
    }

    private void SetUser()
    {
        _userName.Text = _raid.OwnerName;
        _userPic.Sprite = _sprites.Load(_raid.OwnerPicture) ?? Look.Square;
        _userScore.Text = _raid.OwnerTotal.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A tap on a point: the dig is spent at once, only the pictures wait.</summary>
    public void DigPoint(AttackPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var outcome = _raid.Dig(point.Index);
        if (outcome == DigOutcome.Refused) return;
        // Read after the dig, so it is also the index of the icon to remove: going from 3 lives to
        // 2 hides icon 2, the third. The copy matters for the shield, whose icon goes later, when
        // another dig may have changed Lives.
        int left = _raid.Lives;
        point.ShowHole();
        switch (outcome)
        {
            case DigOutcome.Shield:
                ShowFailBrokenShieldPanel();
                this.After(ShieldDigDelay, () => HideShovel(left));
                break;
            case DigOutcome.Coins:
                FloatGain(point);
                _coinsText.Text = _raid.CoinsWon.ToString(CultureInfo.InvariantCulture);
                HideShovel(left);
                break;
            default:
                point.ShowNoCoins(true);
                this.After(EmptyMarkTime, () => point.ShowNoCoins(false));
                HideShovel(left);
                break;
        }
        if (left > 0) return;
        foreach (var p in _attackPoints) p.DisableButton();
        // The result waits 1 s, or 1.8 s after a shield, so the last shovel and the shield panel
        // are gone before it opens.
        this.After(ResultDelay + (outcome == DigOutcome.Shield ? ShieldDigDelay : 0f), OpenResult);
    }

    /// <summary>The coins a dig won rise from its point; drawn here, over the village, where the board's effects cannot reach.</summary>
    private void FloatGain(AttackPoint point)
    {
        // The label is a child of _step2 rather than of the point, so the point's scale does not
        // shrink it.
        var at = point.CanvasCenter;
        var gain = _step2.Add(ViewSteps.PlacedAt(Look.Label("Gain", "+" + point.GoldValue.ToString(CultureInfo.InvariantCulture), 96, Look.PanelDark,
            new Vector2(300, 120)), at));
        // Without a tree there is no animation to remove the label at its end, so it is destroyed
        // at once.
        if (Tree == null)
        {
            gain.Destroy();
            return;
        }
        gain.MoveTo(at - new Vector2(0, GainRise), GainTime);
        // Stays fully visible for the first 0.45 s of the rise, fades over the other 0.45 s, and
        // is destroyed when the fade completes.
        this.After(GainTime / 2, () => gain.FadeTo(0f, GainTime / 2).OnComplete(gain.Destroy));
    }

    public void ShowFailBrokenShieldPanel()
    {
        _failBrokenShieldPanel.SetActive(true);
        // Gain labels are added to the same parent later than this panel, so it has to be moved in
        // front of them.
        _failBrokenShieldPanel.SetAsLastSibling();
        this.After(ShieldPanelTime, HideFailBrokenShieldPanel);
    }

    public void HideFailBrokenShieldPanel() => _failBrokenShieldPanel.SetActive(false);

    /// <summary>The result, once: the raid counts it as the popup opens.</summary>
    private void OpenResult()
    {
        // Both the delayed call from DigPoint and OnUpdate can arrive here for the same raid; the
        // first one wins.
        if (_resultOpened) return;
        _resultOpened = true;
        _raid.Finish();
        foreach (var p in _attackPoints) p.DisableButton();
        _coinsText.Text = _raid.CoinsWon.ToString(CultureInfo.InvariantCulture);
        // With an end popup the way back is its GoBack callback; without one the screen returns to
        // the board directly.
        if (EndView is { } end) end.Show(_raid.CoinsWon, _raid.ShovelLevel);
        else GoBackToGameBoard();
    }

    /// <summary>The curtain closes on the raid, which goes, and opens on the board.</summary>
    public void GoBackToGameBoard()
    {
        // Runs while the curtain is shut, or at once if there is none. It puts the steps back to
        // their starting state, and clearing _shownVillage stops OnUpdate from watching the
        // finished raid.
        void Close()
        {
            Hide();
            _step1.SetActive(true);
            _step2.SetActive(false);
            _shownVillage = false;
            _shovel.Scale = _shine.Scale = Vector2.One;
            _noClicksAllowed.SetActive(false);
        }
        if (Curtain is not { } curtain)
        {
            Close();
            return;
        }
        curtain.Run(curtain.CloseSliders(() =>
        {
            Close();
            curtain.Run(curtain.OpenSliders());
        }));
    }

    /// <summary>Leaving the app ended the raid while it was shown: its result follows as if the last dig had landed.</summary>
    protected override void OnUpdate(float deltaTime)
    {
        if (_shownVillage && !_resultOpened && !_raid.IsRunning)
        {
            // The raid may hold digs whose pictures were still waiting, so holes and shovel icons
            // are redrawn from its state before the result opens.
            foreach (var p in _attackPoints) if (_raid.IsDug(p.Index)) p.ShowHole();
            EnableShovels();
            OpenResult();
        }
    }

    private void HideShovel(int index)
    {
        // An index outside the icons is ignored: with 5 lives the first dig leaves 4, and there is
        // no icon 4 to hide.
        if (index >= 0 && index < _shovels.Count) _shovels[index].SetActive(false);
    }


    /// <summary>
    /// Looked up on each use, so a popup registered later is still found. Before injection, or when
    /// the name is missing or of another type, the result is null and callers go on without it.
    /// </summary>
    private LoadingTransitionView? Curtain => IsInjected ? PopupViewModel.Find(LoadingTransitionView.RegistryName) as LoadingTransitionView : null;

    private VillageAttackEndView? EndView => IsInjected ? PopupViewModel.Find(VillageAttackEndView.RegistryName) as VillageAttackEndView : null;

}
