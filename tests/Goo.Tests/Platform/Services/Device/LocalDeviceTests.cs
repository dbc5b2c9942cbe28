/*
 * Tests how LocalDevice keeps a device id in a file: made on first use, read back by later
 * instances, and replaced when the file is damaged. Each test works in its own temporary folder,
 * which Dispose removes.
 */
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Device;

public sealed class LocalDeviceTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string IdFile => folder.File("device-id");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheIdIsMadeOnceKeptPrivateAndReadBack()
    {
        var first = new LocalDevice(IdFile, "com.goostudio.goobuilder", "Goo Builder");
        var again = new LocalDevice(IdFile, "com.goostudio.goobuilder", "Goo Builder");

        Assert.Matches("^[0-9a-f]{32}$", first.UniqueId);
        Assert.Equal(first.UniqueId, again.UniqueId);
        // A different file gives a different id, so the id comes from the file and not from the
        // machine.
        Assert.NotEqual(first.UniqueId, new LocalDevice(folder.File("other-id"), "x.y", "Goo Builder").UniqueId);
        Assert.Equal("Goo Builder", first.ProductName);
        Assert.Equal("com.goostudio.goobuilder", first.PackageId);
        Assert.Equal(DateTimeKind.Local, first.Now.Kind);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile));
        }
    }

    [Fact]
    public void ADamagedIdFileIsSetAsideAndANewIdMade()
    {
        File.WriteAllText(IdFile, "not an id");
        using var log = new LogCapture();

        var device = new LocalDevice(IdFile, "com.goostudio.goobuilder", "Goo Builder");

        Assert.Matches("^[0-9a-f]{32}$", device.UniqueId);
        Assert.Single(log.Warnings);
        // The damaged contents are kept under a new name rather than overwritten.
        Assert.Equal("not an id", File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "device-id.corrupt-*"))));
        // Another instance reads the same id, which shows that the replacement was saved and not
        // just held in memory.
        Assert.Equal(device.UniqueId, new LocalDevice(IdFile, "com.goostudio.goobuilder", "Goo Builder").UniqueId);
    }
}
