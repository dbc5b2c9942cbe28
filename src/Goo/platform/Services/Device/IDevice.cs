namespace Goo.Platform;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>An id made once for this player's data folder and kept there.</summary>
    string UniqueId { get; }

    string ProductName { get; }

    string PackageId { get; }

    /// <summary>The local wall-clock time.</summary>
    DateTime Now { get; }
}
