using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Game.Screens.Warnings;

/// <summary>
/// A strip under the header that says progress is not being saved and why, over every screen, while it is
/// so. It takes no clicks, so the game stays playable under it.
/// </summary>
public sealed class SaveWarningBanner : Node
{
    private const float Height = 122f;
    private const float TopGap = 186f;

    private readonly SaveHealth _health;
    private readonly TextLabel _text;

    public SaveWarningBanner(SaveHealth health, FontHandle font) : base("SaveWarningBanner")
    {
        _health = health ?? throw new ArgumentNullException(nameof(health));
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);
        Size = new Vector2(-40, Height);
        Position = new Vector2(0, TopGap);
        BlocksRaycasts = false;

        Add(new Image("Backdrop") { Color = Color.FromHex("#8E1F1F") }).Stretch();
        _text = Add(new TextLabel("", "WarningText")
        {
            Font = font,
            FontSize = 40f,
            Color = Color.White,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            WordWrap = true,
            AutoSize = true,
            AutoSizeMin = 20f,
            AutoSizeMax = 40f,
            RichText = false,
        });
        _text.Stretch();
        _text.Size = new Vector2(-30, -16);

        _health.Changed += Show;
        Show();
    }

    /// <summary>What the strip says; empty while it is hidden.</summary>
    public string Text => _text.Text;

    protected override void OnDestroy() => _health.Changed -= Show;

    private void Show()
    {
        string? warning = _health.Warning;
        _text.Text = warning ?? "";
        SetActive(warning != null);
    }
}
