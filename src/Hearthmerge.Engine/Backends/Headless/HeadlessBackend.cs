namespace Hearthmerge.Engine.Backends.Headless;

/// <summary>The backend of the tests: no window, no GPU, no sound, scripted input.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessWindow Window { get; } = new();
    public HeadlessRenderer Renderer { get; } = new();
    public ScriptedInput Input { get; } = new();
    public SilentAudio Audio { get; } = new();

    IWindow IBackend.Window => Window;
    IRenderer IBackend.Renderer => Renderer;
    IInputSource IBackend.Input => Input;
    IAudioBackend IBackend.Audio => Audio;

    public void Dispose() { }
}
