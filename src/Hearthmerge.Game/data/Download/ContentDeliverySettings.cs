using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Where downloaded content comes from and how hard to try. The addresses and bucket ids are deployment
/// values; the cache key is a build setting kept out of the code that uses it, and never logged.
/// </summary>
public sealed class ContentDeliverySettings
{
    /// <summary>The service's client-API root for our project; the project id is part of its host name.</summary>
    [JsonPropertyName("apiRoot")]
    public string ApiRoot = "https://6f3c2d1e-8a4b-4c5d-9e6f-7a8b9c0d1e2f.client-api.content.invalid";

    [JsonPropertyName("prodVersionsBucketId")]
    public string ProdVersionsBucketId = "1b2c3d4e-5f60-4718-829a-3b4c5d6e7f80";
    [JsonPropertyName("prodDataBucketId")]
    public string ProdDataBucketId = "2c3d4e5f-6071-4829-93ab-4c5d6e7f8091";
    [JsonPropertyName("stageVersionsBucketId")]
    public string StageVersionsBucketId = "3d4e5f60-7182-493a-a4bc-5d6e7f8091a2";
    [JsonPropertyName("stageDataBucketId")]
    public string StageDataBucketId = "4e5f6071-8293-4a4b-b5cd-6e7f8091a2b3";

    /// <summary>16 bytes as 32 hex digits. The cache is only obfuscated by it: anyone with the build can read it.</summary>
    [JsonPropertyName("cacheKey")]
    public string CacheKey = "5a17c3e98b2d4f60a1e7c9d3b8f24e6a";

    /// <summary>Retries one download run may spend in all, across every request.</summary>
    [JsonPropertyName("maxAttempts")]
    public int MaxAttempts = 18;

    [JsonPropertyName("requestTimeoutSeconds")]
    public float RequestTimeoutSeconds = 15f;
    [JsonPropertyName("maxResponseBytes")]
    public long MaxResponseBytes = 8 * 1024 * 1024;

    /// <summary>The first retry waits this long, each further retry of the same file twice as long, up to the cap.</summary>
    [JsonPropertyName("retryDelaySeconds")]
    public float RetryDelaySeconds = 0.5f;
    [JsonPropertyName("retryDelayCapSeconds")]
    public float RetryDelayCapSeconds = 8f;

    /// <summary>How long a run waits for remote configuration before it settles for the shipped content.</summary>
    [JsonPropertyName("remoteConfigWaitSeconds")]
    public float RemoteConfigWaitSeconds = 20f;

    /// <summary>Throws on values no download could work with; called when the content service is made.</summary>
    public void Validate()
    {
        if (!Uri.TryCreate(ApiRoot, UriKind.Absolute, out Uri? root))
            throw new InvalidOperationException("The content-delivery root is not an absolute address.");
        if (!ContentEndpoints.IsAllowedScheme(root))
            throw new InvalidOperationException("The content-delivery root must use https (plain http only on this machine).");
        foreach (string bucket in new[] { ProdVersionsBucketId, ProdDataBucketId, StageVersionsBucketId, StageDataBucketId })
            if (!Guid.TryParseExact(bucket, "D", out _))
                throw new InvalidOperationException("A content-delivery bucket id is not a UUID.");
        if (MaxAttempts < 0) throw new InvalidOperationException("The retry budget cannot be negative.");
        if (!(RequestTimeoutSeconds > 0)) throw new InvalidOperationException("The request time-out must be positive.");
        if (MaxResponseBytes <= 0 || MaxResponseBytes > int.MaxValue)
            throw new InvalidOperationException("The response size cap must be positive and under 2 GB.");
        if (!(RetryDelaySeconds >= 0) || !(RetryDelayCapSeconds >= 0))
            throw new InvalidOperationException("Retry delays cannot be negative.");
        if (!(RemoteConfigWaitSeconds >= 0)) throw new InvalidOperationException("The remote-configuration wait cannot be negative.");
    }
}
