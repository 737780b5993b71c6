/*
 * Builds the child nodes of a cell and keeps them in step with the entry in Item. UpdateViewState
 * is the way in: it reads the entry's state, switches the lock, timer ring and glows, and for
 * chests goes on to SetIconSprite, CloseChest or PlayChestAnimation. The chest animation is a
 * routine that waits for the end of the frame, checks that Item is still the chest it was started
 * for, and then plays a tween sequence. Without a tree there is nothing to run tweens on, so the
 * opened chest is shown at once.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Views;

/// <summary>
/// Draws an item's state: icon, timer ring, lock and the three effects. Board cells and storage slots both
/// derive from it. A missing sprite shows a tinted tile with the item's id, so content gaps stay visible.
/// </summary>
public abstract class ItemStateView : Node
{
    private static readonly Color IdleGlow = new(255, 214, 90, 110);
    private static readonly Color BoxGlow = new(120, 200, 255, 110);
    private static readonly Color ChestGlow = new(255, 150, 60, 120);

    /// <summary>
    /// Kept after the sequence ends too; only KillIconTweens clears it, so a non-null value does
    /// not mean that it is still playing.
    /// </summary>
    private Tween? _chestAnimation;
    private ICellSprites? _sprites;

    protected ItemStateView(string name) : base(name)
    {
        // Sibling order is drawing order: the glows are added before the icon holder and lie under
        // it, while the lock and timer ring come later and lie over it.
        SourceIdleVfx = CellNodes.Fill(this, "SourceIdleVFX", IdleGlow, active: false);
        BoxVfx = CellNodes.Fill(this, "BoxVFX", BoxGlow, active: false);
        ChestVfx = CellNodes.Fill(this, "ChestVFX", ChestGlow, active: false);
        IconHolder = new Node("IconHolder") { RaycastTarget = false };
        IconHolder.Stretch();
        AddChild(IconHolder);
        Icon = CellNodes.Fill(IconHolder, "Icon", Color.White, inset: 10f);
        Icon.PreserveAspect = true;
        Caption = CellNodes.Label(Icon, "Caption", 24f, Color.White);
        LockImage = CellNodes.Badge(this, "Lock", new Color(60, 50, 70, 230), new Vector2(0.8f, 0.8f), 50f);
        CellNodes.Label(LockImage, "LockMark", 24f, new Color(255, 220, 120)).Text = "X";
        // Parent of the dial's back and fill, so one SetActive call shows or hides the whole dial.
        TimerRing = new Node("TimerRing") { Size = new Vector2(56f) };
        TimerRing.AnchorAt(0.8f, 0.2f);
        AddChild(TimerRing);
        CellNodes.Fill(TimerRing, "TimerBack", new Color(30, 30, 40, 200));
        // The same rectangle as the back: with the art, the ring's fill sweeps exactly over the dial's track.
        TimerImage = CellNodes.Fill(TimerRing, "TimerFill", new Color(120, 230, 120));
        // With a radial fill starting at the top, a FillAmount of 0.25 paints a quarter of the
        // circle.
        TimerImage.Type = ImageType.Filled;
        TimerImage.FillMethod = FillMethod.Radial360;
        TimerImage.FillOrigin = FillOrigin.Top;
        TimerRing.SetActive(false);
    }

    /// <summary>The icon sits in its own holder, so chest and merge animations can move it while layout keeps the holder still.</summary>
    public Node IconHolder { get; }
    public Image Icon { get; }
    public TextLabel Caption { get; }
    public Image TimerImage { get; }
    public Node TimerRing { get; }
    public Image LockImage { get; }
    public Image SourceIdleVfx { get; }
    public Image BoxVfx { get; }
    public Image ChestVfx { get; }

    /// <summary>The storage turns it off while it carries a chest to the board.</summary>
    public bool CanChestPlayAnimation { get; set; } = true;

    public abstract CellBehaviour Item { get; set; }

    /// <summary>
    /// Until this is called, a Named icon finds no sprite source and is drawn as the tinted tile.
    /// </summary>
    public void SetSprites(ICellSprites sprites) => _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));

    /// <summary>
    /// Sprite and caption are wiped before the kind is looked at, so nothing of the previous
    /// picture survives in a branch that sets only a colour. Named matches no case and goes on to
    /// the sprite lookup.
    /// </summary>
    public void SetIconSprite(string? spriteName, CellIconKind kind = CellIconKind.Named)
    {
        Icon.Sprite = null;
        Caption.Text = "";
        switch (kind)
        {
            case CellIconKind.Empty:
                Icon.Color = Color.Transparent;
                return;
            case CellIconKind.Unknown:
                Icon.Color = new Color(255, 255, 255, 40);
                Caption.Text = "?";
                return;
        }
        var sprite = _sprites?.Load(spriteName);
        if (sprite != null)
        {
            Icon.Sprite = sprite;
            Icon.Color = Color.White;
            return;
        }
        // The tile reads Item, so the entry must be set before the icon. Entries of one category
        // share a colour and are told apart by the caption.
        Icon.Color = TileColour(Item.Category ?? spriteName);
        Caption.Text = Item.ItemId ?? spriteName ?? "";
    }

    public void UpdateViewState()
    {
        var state = Item.GetState();
        // A value outside the enum leaves the view as it was, rather than switching everything
        // off.
        if (!Enum.IsDefined(state)) return;
        LockImage.SetActive(state == ItemState.ChestClosed);
        TimerRing.SetActive(state is ItemState.SourceCooldown or ItemState.ItemTransformation or ItemState.ChestOpening);
        SourceIdleVfx.SetActive(state == ItemState.Source);
        BoxVfx.SetActive(state == ItemState.Box);
        // Off for every state first; for an opened chest, PlayChestAnimation brings it back once
        // the opened picture is due.
        ChestVfx.SetActive(false);
        switch (state)
        {
            case ItemState.ChestClosed:
            case ItemState.ChestOpening:
                SetIconSprite(Item.IconStateLocked);
                CloseChest();
                break;
            case ItemState.ChestOpened:
                SetIconSprite(Item.IconStateOpened);
                PlayChestAnimation();
                break;
        }
    }

    /// <summary>
    /// Does nothing unless the entry is a chest with IsOpened set. Tweens are killed before
    /// position and scale are reset, since a running one would overwrite them.
    /// </summary>
    public void CloseChest()
    {
        if (!Item.IsClassName(nameof(Chest)) || !Item.IsOpened) return;
        KillIconTweens();
        ChestVfx.SetActive(false);
        Icon.Position = Vector2.Zero;
        Icon.Scale = Vector2.One;
        SetIconSprite(Item.IconStateLocked);
    }

    public void PlayChestAnimation()
    {
        if (!Item.IsClassName(nameof(Chest)) || !Item.IsOpened) return;
        if (!CanChestPlayAnimation)
        {
            SetIconSprite(Item.IconStateOpened);
            ChestVfx.SetActive(true);
            return;
        }
        // Ends an animation already playing and puts the locked picture back, which then stays
        // until the sequence swaps in the opened one.
        CloseChest();
        var chest = Item;
        if (Tree == null)
        {
            ShowOpenedChest(chest);
            return;
        }
        this.StartRoutine(ChestAnimationAtEndOfFrame(chest));
    }

    /// <summary>
    /// Killing leaves the icon wherever the tween had it, so the caller has to restore position and
    /// scale.
    /// </summary>
    protected void KillIconTweens()
    {
        _chestAnimation?.Kill();
        _chestAnimation = null;
        Icon.KillTweens();
    }

    /// <summary>
    /// FNV-1a hash of the key's characters, so a key keeps its colour between runs, which
    /// string.GetHashCode does not promise. Each channel is 90 plus a remainder of 0 to 119, that
    /// is 90 to 209: neither near black nor near white.
    /// </summary>
    protected static Color TileColour(string? key)
    {
        uint h = 2166136261;
        foreach (char c in key ?? "") h = (h ^ c) * 16777619;
        return new Color((byte)(90 + h % 120), (byte)(90 + (h >> 8) % 120), (byte)(90 + (h >> 16) % 120));
    }

    private System.Collections.IEnumerator ChestAnimationAtEndOfFrame(CellBehaviour chest)
    {
        yield return Wait.EndOfFrame;
        // The entry may have been replaced during the wait; the new one must not hop as the old
        // chest.
        if (!ReferenceEquals(Item, chest)) yield break;
        var tweens = Tree!.Host.Tweens;
        // The hop takes 0.2 + 0.1 + 0.1 = 0.4 s. The scale track joined to it reaches 1.2 at 0.4 s
        // too, so the picture changes as the icon lands at its largest, and 0.2 s more brings it
        // back to normal size.
        var move = tweens.Sequence()
            .Append(IconY(tweens, -15f, 0.2f).SetEase(Ease.OutSine))
            .Append(IconY(tweens, 10f, 0.1f).SetEase(Ease.InSine))
            .Append(IconY(tweens, 0f, 0.1f).SetEase(Ease.OutSine));
        var scale = tweens.Sequence()
            .Append(IconScale(tweens, 0.8f, 0.2f).SetEase(Ease.OutSine))
            .Append(IconScale(tweens, 1.2f, 0.2f).SetEase(Ease.InSine))
            .AppendCallback(() => ShowOpenedChest(chest))
            .Append(IconScale(tweens, 1f, 0.2f).SetEase(Ease.OutSine));
        _chestAnimation = tweens.Sequence().Append(move).Join(scale).SetTarget(Icon).BindTo(Lifetime);
    }

    /// <summary>
    /// Also runs as a tween callback, by which time the view may hold another entry; hence the
    /// check.
    /// </summary>
    private void ShowOpenedChest(CellBehaviour chest)
    {
        if (!ReferenceEquals(Item, chest)) return;
        SetIconSprite(chest.IconStateOpened);
        ChestVfx.SetActive(true);
    }

    private Tween IconY(TweenManager tweens, float y, float duration) =>
        tweens.To(() => Icon.Position.Y, v => Icon.Position = new Vector2(Icon.Position.X, v), y, duration);

    /// <summary>
    /// Reads only X and writes both axes, so an uneven scale becomes uniform at the first step.
    /// </summary>
    protected Tween IconScale(TweenManager tweens, float scale, float duration) =>
        tweens.To(() => Icon.Scale.X, v => Icon.Scale = new Vector2(v), scale, duration);
}
