namespace Goo.Platform;

/// <summary>
/// Who the game is, handed to the host by the game: the host names its window, data folder, log,
/// messages and pages from this, its in-window ads show the game's creative, and its settings
/// start from the game's accounts and addresses.
/// </summary>
public sealed record GameIdentity
{
    /// <summary>The name players know it by, on the pages it serves and as the device's product name.</summary>
    public required string ProductName { get; init; }

    /// <summary>
    /// The folder under the system's application-data folder that holds the player's data; without
    /// spaces, it is also the product web requests name.
    /// </summary>
    public required string DataFolderName { get; init; }

    public required string WindowTitle { get; init; }

    public required string LogCategory { get; init; }

    /// <summary>
    /// The executable's name: the usage line and console messages name it, and, in lower case,
    /// it starts the names of the log files and scratch folders.
    /// </summary>
    public required string CommandName { get; init; }

    public required AdCreative Ads { get; init; }

    /// <summary>The game's own setting defaults: its accounts, pages and environment prefix.</summary>
    public required SettingDefaults Settings { get; init; }

    /// <summary>The start of the log files' and scratch folders' names.</summary>
    public string FilePrefix => CommandName.ToLowerInvariant();
}
