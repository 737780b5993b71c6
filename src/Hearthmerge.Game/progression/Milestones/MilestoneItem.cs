using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Progression.Milestones;

/// <summary>The sign over a locked board area: the village that opens it, or the unlock button once it may open.</summary>
public sealed class MilestoneItem : Node
{
    private readonly TextLabel _flagText;
    private readonly TextLabel _bubbleText;

    public MilestoneItem(string name = "MilestoneItem") : base(name)
    {
        // One cell row high, so a one-row area keeps its neighbours readable.
        Size = new Vector2(340f, 92f);
        Flag = Add(Look.Box("Flag", Look.PanelDark, new Vector2(64f, 64f)));
        Flag.AnchorAt(0f, 0.5f);
        Flag.Pivot = new Vector2(0f, 0.5f);
        _flagText = Flag.Add(Look.Label("FlagText", "", 34f, Look.Panel, new Vector2(64f, 64f)));
        _flagText.Stretch();
        BubbleButton = Add(Look.TextButton("BubbleButton", "", Look.Panel, new Vector2(276f, 76f), out _, out _bubbleText));
        _bubbleText.Color = Look.PanelDark;
        _bubbleText.FontSize = 24f;
        BubbleButton.AnchorAt(1f, 0.5f);
        BubbleButton.Pivot = new Vector2(1f, 0.5f);
        UnlockButton = Add(Look.TextButton("UnlockButton", "Unlock", Look.Available, new Vector2(220f, 86f), out _, out _));
        UnlockButton.AnchorAt(0.5f, 0.5f);
        UnlockButton.SetActive(false);
    }

    public int Id { get; private set; }

    /// <summary>False for an area with no cells on this board: there is nothing to stand over.</summary>
    public bool HasArea { get; set; } = true;
    public Image Flag { get; }
    public Button BubbleButton { get; }
    public Button UnlockButton { get; }
    public string FlagText => _flagText.Text;
    public string BubbleText => _bubbleText.Text;

    /// <summary>Shown only while the area is locked; the unlock button replaces flag and bubble once it may open.</summary>
    public void UpdateStatus(MilestoneStatus status, Milestone milestone, int currentChapter)
    {
        ArgumentNullException.ThrowIfNull(status);
        ArgumentNullException.ThrowIfNull(milestone);
        Id = status.Id;
        SetActive(!status.IsUnlocked && HasArea);
        _flagText.Text = milestone.UnlockLevel.ToString(CultureInfo.InvariantCulture);
        _bubbleText.Text = MilestoneRules.BubbleText(milestone);
        bool canUnlock = currentChapter >= milestone.UnlockLevel && milestone.HasContent;
        UnlockButton.SetActive(canUnlock);
        Flag.SetActive(!canUnlock);
        BubbleButton.SetActive(!canUnlock);
    }
}
