using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Services.Connectivity;

/// <summary>
/// The no-connection popup: covers the whole window, the loading screen and the game alike, while the backend
/// cannot be reached, and takes every touch so nothing behind it can be played. Every half second one re-check
/// looks again; once the backend answers the popup goes and play carries on where it was. It sits above every
/// scene and stays switched on while hidden, so it keeps watching.
/// </summary>
public sealed class CheckInternetConnection : PopupViewBase
{
    // It waits for the player's choice or runs to its own end; the back key leaves it be.
    public override bool ClosesOnBack => false;

    public const string OutOfInternetEvent = "progression.out_of_internet";
    public const string Title = "No connection";
    public const string Message = "Hearthmerge can't reach its server.\nPlay carries on as soon as it's back.";
    public const float RecheckSeconds = 0.5f;

    private static readonly Sprite Square = Sprite.Solid("connectivity_square", Color.White, new Vector2(8, 8));

    private readonly NetworkStatus _network;
    private readonly IAnalytics _analytics;
    private RoutineHandle? _recheck;
    private bool _shown;
    private bool _sendAnalytics = true;

    public CheckInternetConnection(NetworkStatus network, IAnalytics analytics) : base("CheckInternetConnection")
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Stretch();
        Add(PlainShapes.Box(Square, "Shade", new Color(0, 0, 0, 170), Vector2.Zero)).Stretch();
        var panel = Add(PlainShapes.Box(Square, "Panel", new Color(250, 240, 220), new Vector2(860, 520)));
        // Low on the screen, so what it covers (the loading bar, the board) still shows above it.
        panel.AnchorAt(0.5f, 0.78f);
        var title = panel.Add(PlainShapes.Label("Title", Title, 72, new Color(60, 44, 36), new Vector2(800, 120)));
        title.Position = new Vector2(0, -150);
        var message = panel.Add(PlainShapes.Label("Message", Message, 42, new Color(60, 44, 36), new Vector2(800, 170)));
        message.Position = new Vector2(0, 10);
        var retry = panel.Add(PlainShapes.Label("Retrying", "Trying again...", 36, new Color(138, 85, 49), new Vector2(800, 70)));
        retry.Position = new Vector2(0, 170);
        SetHiddenState();
    }

    /// <summary>Made once for the run, over everything the scenes draw.</summary>
    public static CheckInternetConnection Mount(Node parent, GameContainer project)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(project);
        var popup = parent.Add(new CheckInternetConnection(project.Resolve<NetworkStatus>(), project.Resolve<IAnalytics>()));
        popup.Init(project.Resolve<ISignalBus>(), project.Resolve<ViewModel>(), project.Resolve<PopupViewModel>());
        return popup;
    }

    public override bool PlaySound => false;

    public bool IsShown => _shown;

    public bool IsRechecking => _recheck is { IsRunning: true };

    protected override void OnUpdate(float deltaTime)
    {
        if (_network.IsReachable) return;
        // Shows once per outage: the show and its event are for the move from hidden to shown.
        if (!_shown) Show();
        if (!IsRechecking && Tree?.Host is { } host) _recheck = host.Routines.Start(Recheck(), Lifetime);
    }

    public override void Show()
    {
        _shown = true;
        SetAsLastSibling();
        base.Show();
        if (!_sendAnalytics) return;
        _analytics.SetEventWithNoParameters(OutOfInternetEvent);
        _sendAnalytics = false;
    }

    public override void Hide()
    {
        _shown = false;
        HideButNotDisable();
        _sendAnalytics = true;
    }

    private IEnumerator Recheck()
    {
        do yield return Wait.SecondsRealtime(RecheckSeconds);
        while (!_network.IsReachable);
        Hide();
    }

    private void SetHiddenState()
    {
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
    }
}
