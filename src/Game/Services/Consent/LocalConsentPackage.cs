using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services.Consent;

/// <summary>
/// The desktop's consent package: answers kept in the preference store ("Consent_" + section), the
/// rules-apply answer from the services settings, and our own dialog through a presenter.
/// </summary>
public sealed class LocalConsentPackage(IConsentDialogPresenter presenter, Func<ServiceSettings>? settings = null) : IConsentPackage
{
    public const string KeyPrefix = "Consent_";

    readonly Func<ServiceSettings> _settings = settings ?? (() => ServiceSettings.Current);
    bool _visible;

    public ConsentState GetConsentState(string id)
    {
        int v = Prefs.GetInt(KeyPrefix + id, 0);
        return v is >= 0 and <= 2 ? (ConsentState)v : ConsentState.Unknown;
    }

    public void SetConsentState(string id, ConsentState state) => Prefs.SetInt(KeyPrefix + id, (int)state);

    public bool? IsGdprApplicable()
    {
        try { return _settings().ConsentRulesApply; }
        catch (Exception e)
        {
            Log.Warning($"Whether the data-protection rules apply could not be told: {e.Message}");
            return null;
        }
    }

    public bool IsDialogVisible => _visible;

    public ConsentDialog CreateDialog() => new(ShowDialog);

    void ShowDialog(ConsentDialog dialog, Action onClosed)
    {
        if (_visible) return;
        _visible = true;
        presenter.Present(dialog, answers =>
        {
            _visible = false;
            // Only an answer is recorded: closing the dialog leaves every section as it was.
            if (answers != null)
                foreach (var section in dialog.Sections)
                    if (answers.TryGetValue(section.Id, out bool on)) SetConsentState(section.Id, on ? ConsentState.Yes : ConsentState.No);
            Prefs.Save();
            onClosed();
        });
    }
}
