namespace Goo.Flow;

/// <summary>Flags kept in the store as 0/1 integers.</summary>
public static class BooleanParser
{
    public static bool BoolParse(int value) => value == 1;

    public static int IntParse(bool value) => value ? 1 : 0;

    public static int NotBool(bool value) => value ? 0 : 1;

    public static int NotBool(int value) => value == 1 ? 0 : 1;
}
