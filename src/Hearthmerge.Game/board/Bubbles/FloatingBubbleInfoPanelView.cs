using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>The bubble's panel on the village page: the board's panel, registered under its own name so the two never meet.</summary>
public sealed class FloatingBubbleInfoPanelView : InfoPanelView
{
    public FloatingBubbleInfoPanelView(UiArt? art = null) : base("FloatingBubbleInfoPanelView", art)
    {
    }

    public override void Initialize()
    {
        ViewModel.Register(this);
        InfoCloudButton.OnClick.RemoveAllListeners();
        InfoCloudButton.OnClick.AddListener(ShowInfoCloud);
    }
}
