using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Backends.Raylib;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>The real window, renderer and sound with the script's pointer in place of the mouse.</summary>
public sealed class ScriptedWindowBackend : IBackend
{
    private readonly RaylibBackend _window;

    public ScriptedWindowBackend(RaylibBackend window) => _window = window;

    /// <summary>The real window (as fast as it draws) or the headless one, either with the script's pointer.</summary>
    public static IBackend Open(bool window, out ScriptedInput input)
    {
        if (!window)
        {
            var headless = new HeadlessBackend();
            input = headless.Input;
            return headless;
        }
        var scripted = new ScriptedWindowBackend(new RaylibBackend(new RaylibBackendOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            DefaultFontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Regular.ttf"),
        }));
        input = scripted.Input;
        return scripted;
    }

    public ScriptedInput Input { get; } = new();

    public IWindow Window => _window.Window;
    public IRenderer Renderer => _window.Renderer;
    IInputSource IBackend.Input => Input;
    public IAudioBackend Audio => _window.Audio;

    public void Dispose() => _window.Dispose();
}
