namespace Goo.Online;

/// <summary>
/// The stored date number: month, day and four-digit year run together (December 18, 2025 gives
/// 12182025). Its digits do not sort across a year's turn, so dates are compared after reading
/// the number back, never as numbers.
/// </summary>
public static class DateNumber
{
    public static int From(DateOnly date) => date.Month * 1_000_000 + date.Day * 10_000 + date.Year;

    public static bool TryRead(int number, out DateOnly date)
    {
        date = default;
        var year = number % 10_000;
        var day = number / 10_000 % 100;
        var month = number / 1_000_000;
        if (number <= 0 || month > 12 || year < 1 || day < 1 || month < 1 || day > DateTime.DaysInMonth(year, month))
        {
            return false;
        }

        date = new DateOnly(year, month, day);
        return true;
    }
}
