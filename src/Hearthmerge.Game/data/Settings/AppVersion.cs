namespace Hearthmerge.Game.Data.Settings;

/// <summary>The running app's version text, as a type the container can hand out.</summary>
public sealed record AppVersion(string Text);
