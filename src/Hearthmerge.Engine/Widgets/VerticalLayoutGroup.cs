namespace Hearthmerge.Engine.Widgets;

/// <summary>Children in a column, top to bottom (bottom to top when reversed).</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup(string name = "") : base(vertical: true, name)
    {
    }
}
