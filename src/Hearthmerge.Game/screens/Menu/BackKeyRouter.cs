using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// The back key closes the popup drawn on top (the menu counts as one); with none open it asks to quit.
/// A popup that waits for a choice keeps the key from doing anything.
/// </summary>
public sealed class BackKeyRouter
{
    private readonly Node _root;
    private readonly QuitPopupView _quit;

    public BackKeyRouter(Node root, QuitPopupView quit)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _quit = quit ?? throw new ArgumentNullException(nameof(quit));
    }

    public void OnBack()
    {
        var top = TopPopup(_root);
        if (top == null) _quit.Show();
        else if (top.ClosesOnBack) top.CloseOnBack();
    }

    /// <summary>The shown popup drawn last: children draw after their parent, later siblings over earlier ones.</summary>
    public static PopupViewBase? TopPopup(Node root)
    {
        PopupViewBase? top = null;
        Visit(root, ref top);
        return top;
    }

    private static void Visit(Node node, ref PopupViewBase? top)
    {
        if (!node.ActiveSelf) return;
        if (node is PopupViewBase { BlocksRaycasts: true, Interactable: true } popup) top = popup;
        foreach (var child in node.Children) Visit(child, ref top);
    }
}
