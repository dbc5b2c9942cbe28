/*
 * Turns the text in playerPrefSetting into a value of the chosen type and writes it under its key.
 * Text that does not parse is logged and leaves the stored key as it was, and None writes nothing.
 */
using System.Globalization;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Writes one stored key whose name, value and type are scene settings.</summary>
public sealed class PlayerPref : Component
{
    public enum DataType
    {
        None = 0,
        int_ = 1,
        float_ = 2,
        string_ = 3,
    }

    public struct PlayerPrefSetting
    {
        public string playerPref_Tag;
        public string playerPref_Value;
        public DataType dataType;
    }

    public PlayerPrefSetting playerPrefSetting;

    public void SetPlayerPref()
    {
        // A struct left unset holds null strings, read here as empty text: a number type then
        // fails to parse, while string_ stores the empty text.
        var key = playerPrefSetting.playerPref_Tag ?? "";
        var value = playerPrefSetting.playerPref_Value ?? "";
        switch (playerPrefSetting.dataType)
        {
            case DataType.int_:
                // The invariant culture keeps the result the same under any system language. "12"
                // passes; "1.5" and numbers beyond the range of int are refused.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                {
                    Log.Error($"stored key '{key}' not written: '{value}' is not a whole number");
                    return;
                }
                Prefs.SetInt(key, number);
                break;
            case DataType.float_:
                // The point is the decimal mark and group separators are not accepted: "1.5"
                // passes, "1,5" does not.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var real))
                {
                    Log.Error($"stored key '{key}' not written: '{value}' is not a number");
                    return;
                }
                Prefs.SetFloat(key, real);
                break;
            case DataType.string_:
                Prefs.SetString(key, value);
                break;
        }
    }
}
