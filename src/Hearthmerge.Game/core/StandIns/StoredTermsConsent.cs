using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// The terms-of-service record, kept in the key-value store. Until the consent screen exists there is no ad
/// service to wait for, so asking records the terms as accepted and goes on at once.
/// </summary>
public sealed class StoredTermsConsent : ITermsConsent
{
    public const string Key = "terms_of_service_accepted";

    private readonly IKeyValueStore _store;

    public StoredTermsConsent(IKeyValueStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public bool TermsAccepted => _store.GetInt(Key, 0) == 1;

    public void RequestConsent(Action onAccepted)
    {
        ArgumentNullException.ThrowIfNull(onAccepted);
        _store.SetInt(Key, 1);
        _store.Flush();
        onAccepted();
    }
}
