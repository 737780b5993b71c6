using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Engine;

/// <summary>
/// Runs frames: read input, dispatch pointer events, update nodes, resume routines, advance tweens,
/// lay out, draw, then the end-of-frame phase and the main-thread queue. The headless tests step it by hand.
/// </summary>
public sealed class EngineHost
{
    public static readonly Vector2 ReferenceCanvas = new(1080, 1920);

    private static readonly Action<Action> Call = static listener => listener();

    private readonly FrameClock _clock = new();
    private Action<Exception>? _onError;

    public EngineHost(IBackend backend, Vector2? canvasSize = null)
    {
        Backend = backend;
        Tree = new NodeTree(this, canvasSize ?? ReferenceCanvas);
        Pointer = new PointerDispatcher(Tree);
        Routines = new RoutineRunner(_clock);
        Tweens = new TweenManager(_clock);
    }

    public IBackend Backend { get; }
    public IFrameClock Clock => _clock;
    public NodeTree Tree { get; }
    public Node Root => Tree.Root;
    public PointerDispatcher Pointer { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    public CanvasViewport Viewport { get; private set; }
    public Color ClearColor { get; set; } = new(24, 20, 28);

    /// <summary>The font that draws the characters a label's own font lacks; null leaves them to that font.</summary>
    public FontHandle? FallbackFont { get; set; }

    /// <summary>
    /// Where a fault in the frame's callbacks goes: a routine, a tween, a main-thread job or a frame event's listener.
    /// With it set the frame goes on past the fault (the routine ends, the tween dies, the other listeners still hear
    /// the event); without it the fault is thrown out of the frame.
    /// </summary>
    public Action<Exception>? OnError
    {
        get => _onError;
        set
        {
            _onError = value;
            Routines.OnError = value;
            Tweens.OnError = value;
        }
    }

    /// <summary>Raised after drawing, once a frame, before the main-thread queue drains.</summary>
    public event Action? EndOfFrame;

    /// <summary>Raised at the start of each frame, before input; for services that tick with the loop.</summary>
    public event Action<float>? FrameStarted;

    /// <summary>Raised once for each press of the back key, after the frame's pointer events.</summary>
    public event Action? BackPressed;

    /// <summary>A letter, digit, backspace or enter key went down (see <see cref="Backends.InputSnapshot.TypedKeys"/>).</summary>
    public event Action<char>? KeyTyped;

    /// <summary>Raised right after the node update (so after the first OnStart of new nodes), before routines resume.</summary>
    public event Action? NodesUpdated;

    /// <summary>Raised after the frame's last layout, right before drawing: the sizes are final and nothing is drawn yet.</summary>
    public event Action? LaidOut;

    /// <summary>
    /// Asked once a frame before drawing: true leaves the frame unshown, while its updates, routines and timers
    /// still run; the tree is only walked to ask for the pictures and glyphs it would draw. Null draws every frame.
    /// </summary>
    public Func<bool>? SkipDraw { get; set; }

    /// <summary>Set to end <see cref="Run"/> after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs one frame that advances time by <paramref name="realSeconds"/>.</summary>
    public void RunFrame(float realSeconds)
    {
        _clock.Advance(realSeconds);
        Viewport = CanvasViewport.Fit(Tree.CanvasSize, Backend.Window.Size);
        Raise(FrameStarted, _clock.DeltaTime);

        Tree.Layout();
        var input = Backend.Input.Poll();
        Pointer.Process(input, Viewport);
        if (input.BackPressed) Raise(BackPressed);
        foreach (char key in input.TypedKeys ?? "") Raise(KeyTyped, key);
        Tree.Update(_clock.DeltaTime);
        Raise(NodesUpdated);
        Routines.Update();
        Tweens.Update();
        Backend.Audio.Update();

        Tree.Layout();
        Raise(LaidOut);
        // A minimised window shows nothing, so nothing is drawn; the frame still runs the game's time.
        if (Backend.Window.Minimized) Backend.Window.EndUndrawnFrame();
        else if (SkipDraw?.Invoke() == true)
        {
            Tree.Prepare(Backend.Renderer);
            Backend.Window.EndUndrawnFrame();
        }
        else Draw();

        Routines.RunEndOfFrame();
        Raise(EndOfFrame);
        MainThread.Drain(_onError);
    }

    // Each listener on its own, so one that throws neither stops the frame nor keeps the event from the others.
    private void Raise(Action? listeners)
    {
        // Enumerated in place: the invocation list's array would be a new allocation per event per frame.
        foreach (var listener in Delegate.EnumerateInvocationList(listeners)) Guarded(Call, listener);
    }

    private void Raise<T>(Action<T>? listeners, T arg)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners)) Guarded(listener, arg);
    }

    private void Guarded<T>(Action<T> listener, T arg)
    {
        try
        {
            listener(arg);
        }
        catch (Exception e) when (_onError != null)
        {
            _onError(e);
        }
    }

    private void Draw()
    {
        var renderer = Backend.Renderer;
        renderer.BeginFrame(Viewport, ClearColor);
        // Pages that wait off the canvas (a scroll's next page) must not show in the letterbox bars.
        renderer.PushClip(new RectF(0, 0, Tree.CanvasSize.X, Tree.CanvasSize.Y));
        Tree.Draw(renderer);
        renderer.PopClip();
        renderer.EndFrame();
    }

    /// <summary>Walks the tree as the next draw would, so what it will show starts loading now; nothing is drawn.</summary>
    public void Prepare()
    {
        Tree.Layout();
        Tree.Prepare(Backend.Renderer);
    }

    /// <summary>Runs frames of the window's own measured length until the window closes or a quit is requested.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        for (int frame = 0; frame < maxFrames && !QuitRequested && !Backend.Window.CloseRequested; frame++)
            RunFrame(MathF.Min(Backend.Window.MeasureFrameTime(), 0.1f));
    }

    /// <summary>Advances time by <paramref name="seconds"/> in frames of <paramref name="frameSeconds"/>.</summary>
    public void Step(float seconds, float frameSeconds = 1f / 60f)
    {
        while (seconds > 1e-6f)
        {
            float dt = MathF.Min(frameSeconds, seconds);
            RunFrame(dt);
            seconds -= dt;
        }
    }

    public void RunFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(frameSeconds);
        }
        return condition();
    }
}
