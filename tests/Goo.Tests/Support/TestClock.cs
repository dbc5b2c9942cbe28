using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>A device whose wall clock stands still until a test moves it.</summary>
internal sealed class TestClock : IDevice
{
    public DateTime Now { get; set; } = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Local);

    public string UniqueId => "test-device";

    public string ProductName => "Goo Builder";

    public string PackageId => "com.goostudio.goobuilder";
}
