namespace Goo.Platform;

/// <summary>The result of the analytics start-up check; only <see cref="Available"/> (0) means events can be sent.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableMissing = 1,
    UnavailablePermission = 2,
}
