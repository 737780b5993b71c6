namespace Hearthmerge.Game.Core.Views;

/// <summary>The registry of screen-level views (and the few popups that register as views).</summary>
public sealed class ViewModel : DictionaryModel<ViewBase>
{
}
