/*
 * Builds the request addresses for one environment. The constructor validates the settings and
 * picks that environment's buckets once; after that the address methods only check names and join
 * strings. VersionFile looks in the versions bucket by file name alone, while ContentFile needs
 * the release id that the version file supplied.
 */
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Data.Download;

/// <summary>The two address forms of the content-delivery service, for one environment.</summary>
public sealed class ContentEndpoints
{
    public const string PROD = "production";
    public const string STAGE = "stage";

    private readonly string _base;
    private readonly string _versionsBucketId;
    private readonly string _dataBucketId;

    public ContentEndpoints(ContentDeliverySettings settings, GameEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Guarantees an absolute root and UUID bucket ids, so both can be joined into addresses
        // below without escaping.
        settings.Validate();
        // Any environment other than Prod counts as stage, here and for the buckets below.
        EnvironmentName = environment == GameEnvironment.Prod ? PROD : STAGE;
        // Trimming lets a root with or without a trailing slash give the same
        // ".../client_api/v1/environments/stage/buckets/".
        _base = settings.ApiRoot.TrimEnd('/') + "/client_api/v1/environments/" + EnvironmentName + "/buckets/";
        bool prod = environment == GameEnvironment.Prod;
        _versionsBucketId = prod ? settings.ProdVersionsBucketId : settings.StageVersionsBucketId;
        _dataBucketId = prod ? settings.ProdDataBucketId : settings.StageDataBucketId;
    }

    public string EnvironmentName { get; }

    /// <summary>Content goes over TLS; plain http is only for a server on this machine (tools and tests).</summary>
    public static bool IsAllowedScheme(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    public Uri VersionFile(string fileName) => UriContentByPath(_versionsBucketId, fileName);

    public Uri ContentFile(string dataReleaseId, string fileName) => UriContentByRelease(_dataBucketId, dataReleaseId, fileName);

    public Uri UriContentByPath(string bucketId, string fileName)
    {
        RequirePlainName(fileName);
        return new Uri(_base + bucketId + "/entry_by_path/content/?path=" + fileName);
    }

    public Uri UriContentByRelease(string bucketId, string dataReleaseId, string fileName)
    {
        // The id becomes a path segment, so a separator in it would change the address. Escaping
        // leaves an accepted id as it is: letters, digits, "_" and "-" need none.
        if (!ContentNames.IsReleaseId(dataReleaseId)) throw new ArgumentException("Not a release id.", nameof(dataReleaseId));
        RequirePlainName(fileName);
        return new Uri(_base + bucketId + "/releases/" + Uri.EscapeDataString(dataReleaseId) + "/entry_by_path/content/?path=" + fileName);
    }

    // The names are sent unescaped, so only names that need no escaping are let through.
    private static void RequirePlainName(string fileName)
    {
        if (!ContentNames.IsPlainName(fileName)) throw new ArgumentException("Not a plain file name.", nameof(fileName));
    }
}
