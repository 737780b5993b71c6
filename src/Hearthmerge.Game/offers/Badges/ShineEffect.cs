/*
 * Moves the band a little on each update: Play sets the clock to zero and shows the band, OnUpdate
 * advances the clock, and Place turns the time into a position until Stop hides the band. A
 * negative _elapsed means idle, which is also what IsPlaying reads.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Offers.Badges;

/// <summary>A glint: a pale diagonal band swept once across its parent, which clips it.</summary>
public sealed class ShineEffect : Node
{
    public const float SweepSeconds = 0.6f;

    private readonly Image _band;
    private float _elapsed = -1f;

    public ShineEffect() : base("Shine")
    {
        Stretch();
        RaycastTarget = false;
        _band = Add(new Image(Shop.OffersLook.Square, "Band") { Color = new Color(255, 255, 255, 150), RaycastTarget = false });
        _band.AnchorMin = new Vector2(0f, -0.5f);
        _band.AnchorMax = new Vector2(0f, 1.5f);
        _band.Size = new Vector2(36, 0);
        _band.Rotation = 20f;
        _band.SetActive(false);
    }

    /// <summary>How many sweeps have started; the badges' timing is checked by it.</summary>
    public int Plays { get; private set; }

    public bool IsPlaying => _elapsed >= 0f;

    public void Play()
    {
        // A sweep still under way is cut short and starts again from the left.
        Stop();
        Plays++;
        _elapsed = 0f;
        _band.SetActive(true);
        Place();
    }

    public void Stop()
    {
        _elapsed = -1f;
        _band.SetActive(false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_elapsed < 0f) return;
        _elapsed += deltaTime;
        if (_elapsed >= SweepSeconds)
        {
            Stop();
            return;
        }
        Place();
    }

    private void Place()
    {
        float t = Math.Clamp(_elapsed / SweepSeconds, 0f, 1f);
        float width = Parent?.LayoutSize.X ?? 140f;
        // The path overshoots both edges by 60: in a parent 150 wide, x runs from -60 through 75
        // at half time to 210.
        _band.Position = new Vector2(-60f + t * (width + 120f), 0f);
    }
}
