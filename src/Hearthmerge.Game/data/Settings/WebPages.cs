using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>The game's pages on the web, settings of the build; an empty address opens nothing.</summary>
public sealed class WebPages
{
    /// <summary>Where the game is rated and updated.</summary>
    [JsonPropertyName("storePage")]
    public string StorePage = "";
    [JsonPropertyName("supportPage")]
    public string SupportPage = "";
    [JsonPropertyName("privacyPolicyPage")]
    public string PrivacyPolicyPage = "";
    [JsonPropertyName("termsOfUsePage")]
    public string TermsOfUsePage = "";
    [JsonPropertyName("facebookPage")]
    public string FacebookPage = "";
    [JsonPropertyName("instagramPage")]
    public string InstagramPage = "";
}
