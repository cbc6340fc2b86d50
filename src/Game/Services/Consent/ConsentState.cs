namespace Nestbreaker.Game.Services.Consent;

/// <summary>The answer the consent package keeps for one section, across app runs.</summary>
public enum ConsentState
{
    Unknown = 0,
    No = 1,
    Yes = 2,
}
