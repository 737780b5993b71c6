using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Binds one shipped table read from the content folder; a missing or broken file binds an empty table.</summary>
public abstract class ContentTableInstaller<T> : IInstaller where T : JsonData<T>, new()
{
    private readonly ShippedContent _content;
    private readonly string _fileName;

    protected ContentTableInstaller(ShippedContent content, string fileName)
    {
        _content = content ?? throw new ArgumentNullException(nameof(content));
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _fileName = fileName;
    }

    public void InstallBindings(ContainerBuilder builder) => Bind(builder, _content.Load<T>(_fileName));

    protected virtual void Bind(ContainerBuilder builder, T table) => builder.BindInstance(table);
}
