using Hearthmerge.Game.Tutorial.Story;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The stories told between villages.</summary>
public sealed class StoryTableInstaller(ShippedContent content) : ContentTableInstaller<StoryTable>(content, StoryTable.FileName);
