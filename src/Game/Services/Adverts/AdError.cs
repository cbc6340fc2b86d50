namespace Nestbreaker.Game.Services.Adverts;

/// <summary>Why the advertising service could not load or show an advert.</summary>
public sealed class AdError(string message)
{
    /// <summary>The service's own text for the error.</summary>
    public string GetMessage() => message ?? "";

    public override string ToString() => GetMessage();
}
