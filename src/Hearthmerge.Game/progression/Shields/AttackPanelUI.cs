/*
 * Lays out one report row: a picture, a text and, at the right, either a stolen amount or a
 * shield. The constructor does not choose between those two, so ShowStole or ShowShield must
 * follow it. Both methods set both switches, so a row can be refilled in either order.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>One line of the attack report: who attacked, and what they stole or the shield that stopped them.</summary>
public sealed class AttackPanelUI : Node
{
    public static readonly Vector2 LineSize = new(820, 150);

    private readonly Image _userIcon;
    private readonly TextLabel _userText;
    private readonly TextLabel _stoleText;
    /// <summary>
    /// Parent of the coin and the amount, so one switch hides both.
    /// </summary>
    private readonly Node _stole;
    private readonly Image _shield;

    public AttackPanelUI(Sprite? coin, Sprite? shield) : base("AttackPanel")
    {
        Size = LineSize;
        Add(Look.Box("Plate", new Color(255, 255, 255, 120), Vector2.Zero)).Stretch();
        _userIcon = Add(new Image(Look.Square, "UserIcon") { Size = new Vector2(120, 120), Position = new Vector2(-330, 0) });
        _userText = Add(Look.Label("UserText", "", 38, Look.PanelDark, new Vector2(460, 120)));
        _userText.WordWrap = true;
        // Centred on -30, the 460 width spans -260 to 200 and ends where the coin group begins;
        // longer text wraps instead of running into it.
        _userText.Position = new Vector2(-30, 0);
        _stole = Add(new Node("Stole") { Size = new Vector2(200, 120), Position = new Vector2(300, 0) });
        _stole.Add(new Image(coin ?? Look.Square, "Coin") { Size = new Vector2(70, 70), Position = new Vector2(-60, 0) });
        _stoleText = _stole.Add(Look.Label("StoleText", "", 46, new Color(190, 40, 40), new Vector2(140, 80)));
        _stoleText.Position = new Vector2(40, 0);
        _shield = Add(new Image(shield ?? Look.Square, "Shield") { Size = new Vector2(100, 100), Position = new Vector2(300, 0) });
    }

    public string UserText => _userText.Text;

    /// <summary>
    /// The label keeps its old amount after ShowShield, so the group's switch decides whether there
    /// is one to report.
    /// </summary>
    public string? StoleText => _stole.ActiveSelf ? _stoleText.Text : null;

    public bool ShowsShield => _shield.ActiveSelf;

    public void ShowStole(Sprite? userPic, string userText, int amount)
    {
        _userIcon.Sprite = userPic ?? Look.Square;
        _userText.Text = userText;
        // The minus is added here, so the amount comes in as a positive count: 45 reads "-45".
        _stoleText.Text = "-" + amount.ToString(CultureInfo.InvariantCulture);
        _stole.SetActive(true);
        _shield.SetActive(false);
    }

    public void ShowShield(Sprite? userPic, string userText)
    {
        _userIcon.Sprite = userPic ?? Look.Square;
        _userText.Text = userText;
        _stole.SetActive(false);
        _shield.SetActive(true);
    }
}
