using System.Text.RegularExpressions;

namespace Goo.Platform;

/// <summary>The shapes the ad account's ids take: unit ids of 16 lower-case hex digits, SDK keys of 86 characters.</summary>
public static partial class AdIds
{
    public static bool IsUnitId(string? value) => value is not null && UnitIdShape().IsMatch(value);

    /// <summary>86 letters and digits; the wheel's key may also hold "-" and "_".</summary>
    public static bool IsSdkKey(string? value) => value is not null && SdkKeyShape().IsMatch(value);

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitIdShape();

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyShape();
}
