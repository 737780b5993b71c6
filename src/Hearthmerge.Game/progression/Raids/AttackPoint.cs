using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Progression.Raids;

/// <summary>One dig point on a raided village: a mark before digging, a hole after, and the empty mark when nothing was there.</summary>
public sealed class AttackPoint : Button
{
    public static readonly Vector2 PointSize = new(170, 170);

    private readonly Image _digPoint;
    private readonly Image _noCoins;
    private readonly Sprite _x;
    private readonly Sprite _hole;

    public AttackPoint(int index, Sprite x, Sprite hole, Sprite noCoins) : base("AttackPoint " + index.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        Index = index;
        _x = x;
        _hole = hole;
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = PointSize;
        RaycastTarget = true;
        _digPoint = Add(new Image(x, "DigPoint"));
        _digPoint.Stretch();
        _noCoins = Add(new Image(noCoins, "NoCoins") { Size = new Vector2(110, 110), Color = new Color(255, 255, 255, 230) });
        _noCoins.SetActive(false);
    }

    public int Index { get; }

    /// <summary>Coins hidden here, as the raid dealt them; 0 for the empty point.</summary>
    public int GoldValue { get; private set; }

    public bool IsDug => _digPoint.Sprite == _hole;

    public bool ShowsEmptyMark => _noCoins.ActiveSelf;

    public void SetGold(int coins)
    {
        GoldValue = coins;
        _digPoint.Sprite = _x;
        _noCoins.SetActive(false);
        Interactable = true;
    }

    public void ShowHole()
    {
        _digPoint.Sprite = _hole;
        DisableButton();
    }

    public void ShowNoCoins(bool shown) => _noCoins.SetActive(shown);

    public void DisableButton() => Interactable = false;
}
