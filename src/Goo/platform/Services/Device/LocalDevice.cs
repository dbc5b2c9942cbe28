using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Goo.Platform;

/// <summary>
/// This machine as the game sees it. The unique id is 32 hex digits from a cryptographically
/// secure source, made on first use of a data folder and read back from it afterwards. A file
/// that holds no id is set aside with a warning and a new id made; a file that cannot be read at
/// all (no permission) is left as it is, and the run uses an id of its own.
/// </summary>
public sealed partial class LocalDevice : IDevice
{
    public LocalDevice(string deviceIdFile, string packageId, string productName)
    {
        PackageId = packageId;
        ProductName = productName;
        UniqueId = LoadOrCreateId(Path.GetFullPath(deviceIdFile));
    }

    public string UniqueId { get; }

    public string ProductName { get; }

    public string PackageId { get; }

    public DateTime Now => DateTime.Now;

    private static string LoadOrCreateId(string path)
    {
        var id = RandomNumberGenerator.GetHexString(32, lowercase: true);
        string stored;
        try
        {
            // An id is 32 characters; the bound keeps a device or a huge file in its place from being read at all.
            stored = PrivateFiles.ReadBoundedText(path, 4096).Trim();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return KeepNewId(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the device id file {path} cannot be read ({e.Message}); left it as it is and use an id for this run only");
            return id;
        }

        if (IdShape().IsMatch(stored))
        {
            return stored;
        }

        try
        {
            var aside = PrivateFiles.SetAside(path, DateTime.UtcNow);
            Log.Warning($"the device id file {path} holds no id; kept it as {aside} and made a new id");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the device id file {path} holds no id and could not be set aside ({e.Message}); using an id for this run only");
            return id;
        }

        return KeepNewId(path, id);
    }

    private static string KeepNewId(string path, string id)
    {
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
