namespace Hearthmerge.Engine.Composition;

/// <summary>One readable list of bindings for a layer of the game.</summary>
public interface IInstaller
{
    void InstallBindings(ContainerBuilder builder);
}
