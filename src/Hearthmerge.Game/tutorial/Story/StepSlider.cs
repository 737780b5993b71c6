using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Progression;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>The row of step marks under the story: one per scene, green once won, red when lost, grey until played.</summary>
public sealed class StepSlider : Node
{
    public const int MaxSteps = 6;
    private const float MarkSize = 64f;
    private const float Gap = 34f;

    public static readonly Color Win = new(22, 229, 15, 255);
    public static readonly Color Lose = new(242, 3, 3, 255);
    public static readonly Color Nutral = new(143, 143, 143, 255);

    private readonly List<Image> _steps = new();
    private int _shown;

    public StepSlider() : base("StepSlider")
    {
        Size = new Vector2(MaxSteps * (MarkSize + Gap), MarkSize + 16f);
        for (int i = 0; i < MaxSteps; i++)
        {
            var holder = Add(Look.Box("Step" + i, new Color(70, 48, 30), new Vector2(MarkSize + 10f, MarkSize + 10f)));
            var mark = holder.Add(Look.Box("Mark", Nutral, new Vector2(MarkSize, MarkSize)));
            _steps.Add(mark);
        }
        SetNumberOfSteps(MaxSteps);
    }

    public int StepsShown => _shown;

    public Color ColorOf(int index) => _steps[index].Color;

    public bool IsShown(int index) => index >= 0 && index < _steps.Count && _steps[index].Parent!.ActiveSelf;

    /// <summary>The first <paramref name="steps"/> marks show, centred, all of them neutral.</summary>
    public void SetNumberOfSteps(int steps)
    {
        _shown = Math.Clamp(steps, 0, MaxSteps);
        float width = _shown * MarkSize + Math.Max(0, _shown - 1) * Gap;
        for (int i = 0; i < _steps.Count; i++)
        {
            var holder = _steps[i].Parent!;
            holder.SetActive(i < _shown);
            holder.Position = new Vector2(-width / 2f + MarkSize / 2f + i * (MarkSize + Gap), 0f);
            _steps[i].Color = Nutral;
        }
    }

    public void SetWinStatus(int index) => Paint(index, Win);

    public void SetLoseStatus(int index) => Paint(index, Lose);

    public void SetNutralStatus(int index) => Paint(index, Nutral);

    // A scene past the marks (a story checked at load never has one) colours nothing.
    private void Paint(int index, Color color)
    {
        if (index >= 0 && index < _steps.Count) _steps[index].Color = color;
    }
}
