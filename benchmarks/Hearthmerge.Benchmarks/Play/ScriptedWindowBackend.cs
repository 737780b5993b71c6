using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Backends.Raylib;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>The real window, renderer and sound with the script's pointer in place of the mouse.</summary>
public sealed class ScriptedWindowBackend : IBackend
{
    private readonly RaylibBackend _window;

    public ScriptedWindowBackend(RaylibBackend window) => _window = window;

    public ScriptedInput Input { get; } = new();

    public IWindow Window => _window.Window;
    public IRenderer Renderer => _window.Renderer;
    IInputSource IBackend.Input => Input;
    public IAudioBackend Audio => _window.Audio;

    public void Dispose() => _window.Dispose();
}
