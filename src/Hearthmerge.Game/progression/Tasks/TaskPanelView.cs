using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>
/// The task row on the board page: a horizontal strip of cards that scrolls, and the "go upgrade" panel shown
/// when the village's orders are done. The lead mounts it under any parent node and calls Init.
/// </summary>
public sealed class TaskPanelView : ViewBase
{
    public const int MinCards = 5;
    public const float Height = 252f;
    public const float ScrollBackSeconds = 0.5f;
    public const string GoText = "Almost there!\nUpgrade your village!";

    private readonly List<TaskView> _taskViews = new();
    private readonly List<Node> _trailing = new();

    public TaskPanelView(int cardCount = MinCards, int slotsPerCard = 3) : base(nameof(TaskPanelView))
    {
        if (cardCount < MinCards) throw new ArgumentOutOfRangeException(nameof(cardCount), $"The row needs at least {MinCards} cards.");
        AnchorMin = new Vector2(0f, 0f);
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        Size = new Vector2(0f, Height);

        Row = new HorizontalLayoutGroup("Row") { Spacing = 12f, FitWidthToContent = true, ChildAlignment = LayoutAlignment.MiddleLeft };
        Row.Size = new Vector2(0f, Height);
        ScrollRect = Add(new ScrollView("ScrollRect", Row) { Vertical = false });
        ScrollRect.Stretch();
        for (int i = 0; i < cardCount; i++)
        {
            var card = Row.Add(new TaskView(slotsPerCard, $"TaskView ({i})"));
            _taskViews.Add(card);
        }

        // The last card of the row, so it stands after the orders instead of over them.
        GoPanel = Row.Add(Look.Box("GoPanel", Look.Panel, new Vector2(520f, 240f)));
        GoTextLabel = GoPanel.Add(Look.Label("GoText", "", 34f, Look.PanelDark, new Vector2(500f, 130f)));
        GoTextLabel.AnchorAt(0.5f, 0f);
        GoTextLabel.Pivot = new Vector2(0.5f, 0f);
        GoTextLabel.Position = new Vector2(0f, 14f);
        GoButton = GoPanel.Add(Look.TextButton("GoButton", "Go", Look.Available, new Vector2(200f, 80f), out _, out _));
        GoButton.AnchorAt(0.5f, 1f);
        GoButton.Pivot = new Vector2(0.5f, 1f);
        GoButton.Position = new Vector2(0f, -14f);
        GoPanel.SetActive(false);
    }

    /// <summary>The village cards, in their current row order.</summary>
    public IReadOnlyList<TaskView> TaskViews => _taskViews;

    public HorizontalLayoutGroup Row { get; }
    public ScrollView ScrollRect { get; }
    public Image GoPanel { get; }
    public Button GoButton { get; }
    public TextLabel GoTextLabel { get; }

    public override void Initialize()
    {
        GoPanel.SetActive(false);
        ViewModel.Register(this);
    }

    /// <summary>Puts the cards in <paramref name="order"/> along the row; cards left out keep their places after them.</summary>
    public void SetOrder(IReadOnlyList<TaskView> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        var rest = _taskViews.Where(v => !order.Contains(v)).ToList();
        _taskViews.Clear();
        _taskViews.AddRange(order.Where(v => v.Parent == Row));
        _taskViews.AddRange(rest);
        foreach (var card in _taskViews) card.SetAsLastSibling();
        GoPanel.SetAsLastSibling();
        KeepTrailingLast();
    }

    /// <summary>A row element that stays after the cards and the go panel however they are reordered.</summary>
    public void KeepAtEnd(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_trailing.Contains(node)) _trailing.Add(node);
        KeepTrailingLast();
    }

    /// <summary>Ends the row <paramref name="width"/> short of the right edge, leaving room for a button there.</summary>
    public void SetRightInset(float width)
    {
        width = Math.Max(0f, width);
        ScrollRect.Size = new Vector2(-width, 0f);
        ScrollRect.Position = new Vector2(-width / 2f, 0f);
    }

    /// <summary>Keeps the card (or the daily card's timer) at the end of the row.</summary>
    public void SetAsLast(Node node) => node.SetAsLastSibling();

    public void ShowGoPanel(bool show)
    {
        GoPanel.SetAsLastSibling();
        KeepTrailingLast();
        GoPanel.SetActive(show);
        GoTextLabel.Text = show ? GoText : "";
    }

    private void KeepTrailingLast()
    {
        foreach (var node in _trailing)
            if (node.Parent == Row) node.SetAsLastSibling();
    }

    /// <summary>Brings the row back to its start: at once, or over half a second from the far end.</summary>
    public void ScrollToBeginAnimation(bool isAnimated)
    {
        ScrollRect.KillTweens();
        float from = ScrollRect.NormalizedPosition.X;
        if (!isAnimated || from <= 0f || Tree == null)
        {
            ScrollRect.NormalizedPosition = new Vector2(0f, ScrollRect.NormalizedPosition.Y);
            return;
        }
        Tree.Host.Tweens.To(() => ScrollRect.NormalizedPosition.X,
                x => ScrollRect.NormalizedPosition = new Vector2(x, ScrollRect.NormalizedPosition.Y), 0f, from * ScrollBackSeconds)
            .SetTarget(ScrollRect)
            .BindTo(Lifetime);
    }
}
