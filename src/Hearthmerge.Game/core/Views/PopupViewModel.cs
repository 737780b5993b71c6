namespace Hearthmerge.Game.Core.Views;

/// <summary>The registry of popups.</summary>
public sealed class PopupViewModel : DictionaryModel<PopupViewBase>
{
}
