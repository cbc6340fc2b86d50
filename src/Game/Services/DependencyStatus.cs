namespace Nestbreaker.Game.Services;

/// <summary>Result of the analytics service's dependency check: available, or why it is not.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>The place the service writes to is not a usable path.</summary>
    UnavailableInvalid = 1,
    /// <summary>The place the service writes to is missing and cannot be created.</summary>
    UnavailableMissing = 2,
    /// <summary>The place the service writes to exists but may not be written.</summary>
    UnavailablePermission = 3,
    /// <summary>Any other reason, and the state before a check has completed.</summary>
    UnavailableOther = 4,
}
