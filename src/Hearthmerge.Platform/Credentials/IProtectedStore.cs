namespace Hearthmerge.Platform.Credentials;

/// <summary>The device's protected storage for credentials: kept apart from the key-value store and never logged.</summary>
public interface IProtectedStore
{
    /// <summary>The stored text; "" when there is none or it cannot be read.</summary>
    string Get(string key);

    /// <summary>False when it could not be stored.</summary>
    bool Set(string key, string value);

    void DeleteAll();
}
