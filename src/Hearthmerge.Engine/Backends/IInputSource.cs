namespace Hearthmerge.Engine.Backends;

/// <summary>Where the frame's pointer state comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}
