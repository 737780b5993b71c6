namespace Hearthmerge.Engine.Composition;

/// <summary>
/// Called once by the container after every binding exists, in binding order; the place to subscribe
/// or reach other services, which constructors should leave alone.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
