/*
 * Shows the bank's gem count on a button and keeps it in step with the global count. The
 * constructor builds the nodes, then Initialize registers the badge under its name and listens to
 * GlobalProperties.PiggyBankGems. Changes heard there and direct calls from the controller both
 * end in SetBadgeText, which writes the text and, in the game scene, restarts the glint loop. The
 * controller also switches the badge on or off and sets its click handler.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>The piggy bank's badge: the count with the gem icon, or "Full!", and a glint every six seconds.</summary>
public sealed class PiggyBankBadge : ViewBase
{
    public const string FullText = "Full!";
    public const float ShinePeriod = 6f;
    public const string Icon = "badges_6";

    private readonly TextLabel _text;
    /// <summary>
    /// The loop now running, kept so the next SetBadgeText can stop it before starting another.
    /// </summary>
    private RoutineHandle? _shineLoop;

    public PiggyBankBadge(SpriteLoader? sprites) : base(nameof(PiggyBankBadge))
    {
        Size = OfferBadge.BadgeSize;
        PiggyBankButton = Add(new Button("PiggyBankButton") { Size = OfferBadge.BadgeSize });
        var face = PiggyBankButton.Add(OffersLook.Box("Face", new Color(255, 244, 214), Vector2.Zero));
        face.Stretch();
        face.ClipChildren = true;
        PiggyBankButton.TargetGraphic = face;
        var icon = face.Add(new Image(OffersLook.Square, "Icon") { Size = new Vector2(120, 120), PreserveAspect = true, RaycastTarget = false });
        icon.Position = new Vector2(0, -8);
        if (sprites != null) icon.Sprite = sprites.Load(Icon);
        _piggyBankShine = face.Add(new ShineEffect());
        var back = Add(OffersLook.Box("TextBack", new Color(60, 44, 36, 220), new Vector2(170, 44)));
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 1f);
        back.Position = new Vector2(0, -6);
        back.RaycastTarget = false;
        _text = back.Add(OffersLook.Label("PiggyBankText", "", 30, Color.White, new Vector2(170, 44)));
        _text.Stretch();
        _text.RaycastTarget = false;
        if (sprites != null) _text.SpriteResolver = name => name == "Gem" ? sprites.Load(GlobalConstants.Sprites.GEM) : null;
    }

    public Button PiggyBankButton { get; }
    public string PiggyBankText => _text.Text;
    public ShineEffect Shine => _piggyBankShine;
    private readonly ShineEffect _piggyBankShine;

    public override void Initialize()
    {
        ViewModel.Register(this);
        GlobalProperties.PiggyBankGems.AddListener(OnGemsChanged);
        SetBadgeText(GlobalProperties.PiggyBankMaxGems, GlobalProperties.PiggyBankGems.Value);
    }

    /// <summary>
    /// The global count is static and outlives the badge, so without this it would go on calling a
    /// destroyed view.
    /// </summary>
    protected override void OnDestroy() => GlobalProperties.PiggyBankGems.RemoveListener(OnGemsChanged);

    public void SetBadgeText(int maxGems, int curGems)
    {
        // Stopping the old loop first keeps a single one alive, and the six-second wait starts
        // over at each text change.
        if (GlobalProperties.CurScene == SceneLoader.GameScene && AsyncProcessor.I is { } processor)
        {
            processor.Stop(_shineLoop);
            _shineLoop = processor.Start(ShineLoop(), Lifetime);
        }
        // With a maximum of 300, 299 still shows as a number; 300 or more shows the full text.
        _text.Text = curGems < maxGems
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", GlobalConstants.SpriteText.GEM, curGems)
            : FullText;
    }

    private void OnGemsChanged(int gems) => SetBadgeText(GlobalProperties.PiggyBankMaxGems, gems);

    private IEnumerator ShineLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(ShinePeriod);
            // A badge hidden during the wait ends its loop here; the next SetBadgeText in the game
            // scene starts a new one.
            if (!_piggyBankShine.ActiveInHierarchy || !ActiveInHierarchy) yield break;
            _piggyBankShine.Stop();
            _piggyBankShine.Play();
        }
    }
}
