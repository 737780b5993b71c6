using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Services.Backend;

/// <summary>
/// Shown once the login has used up its retries: says the server cannot be reached and offers a retry, instead
/// of a loading screen that waits for ever. It sits above every scene, as the no-connection popup does, and
/// watches the login each frame.
/// </summary>
public sealed class ServerUnreachableView : Node
{
    public const string Title = "Cannot reach the server";
    public const string Message = "Your progress on this device is safe.\nCheck the connection and try again.";
    public const string RetryCaption = "Retry";

    private static readonly Sprite Square = Sprite.Solid("unreachable_square", Color.White, new Vector2(8, 8));

    private readonly BackendLogin _login;
    private readonly Node _content;

    public ServerUnreachableView(BackendLogin login) : base(nameof(ServerUnreachableView))
    {
        _login = login ?? throw new ArgumentNullException(nameof(login));
        Stretch();
        _content = Add(new Node("Content"));
        _content.Stretch();
        _content.Add(PlainShapes.Box(Square, "Shade", new Color(0, 0, 0, 170), Vector2.Zero)).Stretch();
        var panel = _content.Add(PlainShapes.Box(Square, "Panel", new Color(250, 240, 220), new Vector2(860, 560)));
        panel.AnchorAt(0.5f, 0.7f);
        panel.Add(PlainShapes.Label("Title", Title, 64, new Color(60, 44, 36), new Vector2(800, 120))).Position = new Vector2(0, -170);
        panel.Add(PlainShapes.Label("Message", Message, 40, new Color(60, 44, 36), new Vector2(800, 160))).Position = new Vector2(0, -10);
        RetryButton = panel.Add(PlainShapes.TextButton(Square, "Retry", RetryCaption, new Color(96, 168, 72), new Vector2(380, 130), 0.38f, out _, out _));
        RetryButton.Position = new Vector2(0, 170);
        RetryButton.OnClick.RemoveAllListeners();
        RetryButton.OnClick.AddListener(_login.Retry);
        _content.SetActive(false);
    }

    public Button RetryButton { get; }

    public bool IsShown => _content.ActiveSelf;

    /// <summary>Made once for the run, over everything the scenes draw.</summary>
    public static ServerUnreachableView Mount(Node parent, GameContainer project)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(project);
        return parent.Add(new ServerUnreachableView(project.Resolve<BackendLogin>()));
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_content.ActiveSelf != _login.HasGivenUp) _content.SetActive(_login.HasGivenUp);
    }
}
