using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Goo.Platform;

/// <summary>
/// This machine as the game sees it. The unique id is 32 hex digits from a cryptographically
/// secure source, made on first use of a data folder and read back from it afterwards; an
/// unreadable id file is set aside with a warning and a new id made.
/// </summary>
public sealed partial class LocalDevice : IDevice
{
    public const string GameProductName = "Goo Builder";

    public LocalDevice(string deviceIdFile, string packageId)
    {
        PackageId = packageId;
        UniqueId = LoadOrCreateId(Path.GetFullPath(deviceIdFile));
    }

    public string UniqueId { get; }

    public string ProductName => GameProductName;

    public string PackageId { get; }

    public DateTime Now => DateTime.Now;

    private static string LoadOrCreateId(string path)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IdShape().IsMatch(stored))
            {
                return stored;
            }

            var aside = PrivateFiles.SetAside(path, DateTime.UtcNow);
            Log.Warning($"the device id file {path} was not readable; kept it as {aside} and made a new id");
        }

        var id = RandomNumberGenerator.GetHexString(32, lowercase: true);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (folder is not null)
            {
                PrivateFiles.EnsureFolder(folder);
            }

            PrivateFiles.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the device id in {path} ({e.Message}); it lasts for this run only");
        }

        return id;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdShape();
}
