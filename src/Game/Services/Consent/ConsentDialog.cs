namespace Nestbreaker.Game.Services.Consent;

/// <summary>
/// A consent dialog as the package builds it: sections with a switch each, privacy-policy links,
/// and a closed callback. <see cref="IConsentPackage.CreateDialog"/> makes one; <see cref="Show"/> puts it up.
/// </summary>
public sealed class ConsentDialog
{
    /// <summary>One section: what the player is asked to agree to.</summary>
    public sealed record Section(string Id, string Title, string Text, bool InitiallyOn);

    readonly Action<ConsentDialog, Action> _show;
    readonly List<Section> _sections = new();
    readonly List<string> _links = new();

    internal ConsentDialog(Action<ConsentDialog, Action> show) => _show = show;

    public IReadOnlyList<Section> Sections => _sections;

    public IReadOnlyList<string> PrivacyPolicyLinks => _links;

    public ConsentDialog AddSectionWithToggle(string id, string title, string text, bool initiallyOn)
    {
        _sections.Add(new Section(id, title, text, initiallyOn));
        return this;
    }

    public ConsentDialog AddPrivacyPolicies(params string[] links)
    {
        _links.AddRange(links.Where(l => !string.IsNullOrWhiteSpace(l)));
        return this;
    }

    /// <summary>Shows the dialog; <paramref name="onClosed"/> runs on the main thread once the player has closed it.</summary>
    public void Show(Action onClosed) => _show(this, onClosed);
}
