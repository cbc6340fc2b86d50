namespace Nestbreaker.Game.Services.Consent;

/// <summary>Puts the consent dialog on the screen and reports how the player left it.</summary>
public interface IConsentDialogPresenter
{
    /// <summary>
    /// Shows <paramref name="dialog"/>. <paramref name="onClosed"/> is called once on the main thread:
    /// with each section's switch when the player answered, or with null when the dialog was closed without an answer.
    /// </summary>
    void Present(ConsentDialog dialog, Action<IReadOnlyDictionary<string, bool>?> onClosed);
}
