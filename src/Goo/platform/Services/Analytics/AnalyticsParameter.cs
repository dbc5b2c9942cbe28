/*
 * Carries one event parameter as a tagged value: the argument's type picks the constructor, which
 * sets Kind and fills the matching property. Check Kind before reading a value, because the other
 * properties hold their defaults.
 */
namespace Goo.Platform;

/// <summary>One named parameter of an analytics event: a text, a whole number or a number.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = ValueKind.Text;
        Text = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = ValueKind.Integer;
        Integer = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = ValueKind.Number;
        Number = value;
    }

    public enum ValueKind
    {
        /// <summary>
        /// As the zero value, this is also the Kind of a default struct, whose Name and Text are
        /// null.
        /// </summary>
        Text,
        Integer,
        Number,
    }

    public string Name { get; }

    public ValueKind Kind { get; }

    public string? Text { get; }

    public long Integer { get; }

    public double Number { get; }
}
