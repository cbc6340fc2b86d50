namespace Nestbreaker.Game.Services.Consent;

/// <summary>The consent dialog package: stored answers per section, its own test whether the data-protection rules apply, and its dialog.</summary>
public interface IConsentPackage
{
    ConsentState GetConsentState(string id);

    void SetConsentState(string id, ConsentState state);

    /// <summary>Whether the data-protection rules apply to this player; null when the test could not be made.</summary>
    bool? IsGdprApplicable();

    bool IsDialogVisible { get; }

    ConsentDialog CreateDialog();
}
