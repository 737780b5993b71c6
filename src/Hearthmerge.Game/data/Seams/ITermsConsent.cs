namespace Hearthmerge.Game.Data.Seams;

/// <summary>The one-time terms-of-service step an existing save passes before the game starts.</summary>
public interface ITermsConsent
{
    bool TermsAccepted { get; }

    /// <summary>Asks for the terms and records them; <paramref name="onAccepted"/> runs once they are.</summary>
    void RequestConsent(Action onAccepted);
}
