using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// The short message of the game scene. Each show starts its own time afresh, so a second message shown
/// while one is up stays its full time instead of going with the first one's.
/// </summary>
public sealed class SimpleMessagePopup : PopupViewBase
{
    private readonly TextLabel _messageUI;
    private float _timeToShow = -1f;
    private float _left;

    public SimpleMessagePopup() : base(nameof(SimpleMessagePopup))
    {
        AnchorMin = AnchorMax = new Vector2(0.5f, 0.5f);
        Size = new Vector2(900, 160);
        var box = Add(ScreensLook.Box("Box", new Engine.Core.Color(40, 32, 48, 230), Vector2.Zero));
        box.Stretch();
        _messageUI = box.Add(ScreensLook.Label("Message", "", 42, ScreensLook.Counter, new Vector2(860, 140)));
        SetActive(false);
    }

    public override bool PlaySound => false;

    public string Text => _messageUI.Text;

    public override void Initialize() => PopupViewModel.Register(this);

    public override void Show(IPopUpSetting setting)
    {
        // Checked before anything shows: a wrong setting must not leave a toast up that nothing hides.
        if (setting is not SimpleMessageSetting message)
            throw new ArgumentException($"{nameof(SimpleMessagePopup)} needs a {nameof(SimpleMessageSetting)}.", nameof(setting));
        if (message.AddToQueue)
        {
            base.Show(setting);
            return;
        }
        SetAsLastSibling();
        base.Show(setting);
        _messageUI.Text = message.Message;
        _timeToShow = message.TimeToShow;
        _left = message.TimeToShow;
    }

    public void Show(string text, float seconds = 1.5f) => Show(new SimpleMessageSetting { Message = text, TimeToShow = seconds });

    protected override void OnUpdate(float deltaTime)
    {
        if (_timeToShow > 0f)
        {
            _left -= deltaTime;
            if (_left <= 0f) Close();
        }
        else if (_timeToShow == 0f && (Tree?.Host.Pointer.PrimaryHeld ?? false))
        {
            Close();
        }
    }

    private void Close()
    {
        _timeToShow = -1f;
        Hide();
    }
}
