using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Spins about its centre at a steady number of turns a second.</summary>
public sealed class Rotate : Node
{
    public Rotate(float speedToTotate = 1f, string name = nameof(Rotate)) : base(name)
    {
        SpeedToTotate = speedToTotate;
    }

    /// <summary>Turns per second.</summary>
    public float SpeedToTotate { get; set; }

    protected override void OnUpdate(float deltaTime) => Rotation = (Rotation + SpeedToTotate * 360f * deltaTime) % 360f;
}
