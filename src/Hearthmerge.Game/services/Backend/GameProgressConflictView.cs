/*
 * Puts up a panel with two buttons over a stretched shade and makes each button a one-shot choice.
 * Show takes the ProgressConflict hold on the save gate and arms both buttons, and a press disarms
 * its own button before it acts. KeepLocal gives the hold back, fires a LoginStatusChangeSignal
 * and hides the popup. LoadCloud passes the choice to the login and itself leaves the hold and the
 * popup as they are. The buttons respond only once Initialize has wired them.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Services.Backend;

/// <summary>
/// The platform account already holds another game: the player keeps this device's progress or loads the
/// account's. Saving stands still while it is open, so neither game is written over the other meanwhile.
/// Each button acts once per showing.
/// </summary>
public sealed class GameProgressConflictView : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string Title = "Progress found";
    public const string Message = "This account already holds progress from another device.\nWhich game do you want to play here?";
    public const string LoadCloudCaption = "Load cloud";
    public const string KeepLocalCaption = "Keep local";

    private static readonly Sprite Square = Sprite.Solid("conflict_square", Color.White, new Vector2(8, 8));

    private readonly BackendLogin _backendLogin;
    private readonly SaveGate _gate;
    private readonly Button _loadCloud;
    private readonly Button _keepLocal;
    /// <summary>
    /// Both flags start false, so a call to either handler before the first Show does nothing.
    /// </summary>
    private bool _loadCloudArmed;
    private bool _keepLocalArmed;

    public GameProgressConflictView(BackendLogin backendLogin, SaveGate gate) : base(nameof(GameProgressConflictView))
    {
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        Stretch();
        Add(PlainShapes.Box(Square, "Shade", new Color(0, 0, 0, 170), Vector2.Zero)).Stretch();
        var panel = Add(PlainShapes.Box(Square, "Panel", new Color(250, 240, 220), new Vector2(900, 640)));
        panel.Add(PlainShapes.Label("Title", Title, 68, new Color(60, 44, 36), new Vector2(840, 110))).Position = new Vector2(0, -220);
        panel.Add(PlainShapes.Label("Message", Message, 40, new Color(60, 44, 36), new Vector2(840, 220))).Position = new Vector2(0, -40);
        _loadCloud = panel.Add(PlainShapes.TextButton(Square, "LoadCloud", LoadCloudCaption, new Color(70, 130, 200), new Vector2(380, 130), 0.36f, out _, out _));
        _loadCloud.Position = new Vector2(-205, 200);
        // The buttons sit 410 apart (-205 and 205) and are 380 wide, which leaves a gap of 30
        // between them.
        _keepLocal = panel.Add(PlainShapes.TextButton(Square, "KeepLocal", KeepLocalCaption, new Color(96, 168, 72), new Vector2(380, 130), 0.36f, out _, out _));
        _keepLocal.Position = new Vector2(205, 200);
    }

    public Button LoadCloudButton => _loadCloud;
    public Button KeepLocalButton => _keepLocal;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Old listeners go first, so a repeated Initialize does not make one click run the handler
        // twice.
        _loadCloud.OnClick.RemoveAllListeners();
        _loadCloud.OnClick.AddListener(LoadCloud);
        _keepLocal.OnClick.RemoveAllListeners();
        _keepLocal.OnClick.AddListener(KeepLocal);
    }

    public override void Show()
    {
        // The hold is taken before the popup appears, so it is already in place when the player
        // can choose.
        _gate.Hold(SaveHoldOwners.ProgressConflict);
        _loadCloudArmed = true;
        _keepLocalArmed = true;
        SetAsLastSibling();
        base.Show();
    }

    public void LoadCloud()
    {
        if (!_loadCloudArmed) return;
        // Disarmed before the login call, so a second click during or after it stops at the check
        // above until Show arms it again.
        _loadCloudArmed = false;
        _backendLogin.LoginToAccount();
    }

    public void KeepLocal()
    {
        if (!_keepLocalArmed) return;
        _keepLocalArmed = false;
        // The hold goes before the signal is fired, so whoever hears the signal finds this popup's
        // hold already released.
        _gate.ReleaseAll(SaveHoldOwners.ProgressConflict);
        Signal.Fire(new LoginStatusChangeSignal());
        Hide();
    }
}
