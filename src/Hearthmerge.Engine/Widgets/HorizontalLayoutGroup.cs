namespace Hearthmerge.Engine.Widgets;

/// <summary>Children in a row, left to right (right to left when reversed).</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup(string name = "") : base(vertical: false, name)
    {
    }
}
