using System.Numerics;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Milestones;

/// <summary>The signs over the board's locked areas; the sign of area n is at index n - 1.</summary>
public sealed class MilestoneView : ViewBase
{
    private readonly List<MilestoneItem> _milestones = new();

    public MilestoneView() : base(nameof(MilestoneView))
    {
        Stretch();
        BlocksRaycasts = true;
    }

    public IReadOnlyList<MilestoneItem> Milestones => _milestones;

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>Makes signs up to <paramref name="count"/>; the content decides how many areas there are.</summary>
    public void EnsureWidgets(int count)
    {
        while (_milestones.Count < count)
        {
            var item = Add(new MilestoneItem($"MilestoneItem ({_milestones.Count + 1})"));
            item.SetActive(false);
            _milestones.Add(item);
        }
    }

    public MilestoneItem? Widget(int id) => id >= 1 && id <= _milestones.Count ? _milestones[id - 1] : null;

    /// <summary>Puts a sign's centre on a canvas point (the middle of its area's cells).</summary>
    public void PlaceOver(MilestoneItem item, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(item);
        LayoutNow();
        item.AnchorAt(0f, 0f);
        item.Pivot = new Vector2(0.5f, 0.5f);
        item.Position = CanvasToLocal(canvasPoint);
    }
}
