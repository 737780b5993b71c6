namespace Hearthmerge.Engine.Backends;

/// <summary>What a host runs on: the Raylib window, or the headless backend of the tests.</summary>
public interface IBackend : IDisposable
{
    IWindow Window { get; }
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioBackend Audio { get; }
}
