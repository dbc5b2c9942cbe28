/*
 * Reads a page with regular expressions instead of a full HTML parser. FirstIn finds the form,
 * then scans its body for input and button tags, and Attributes turns each tag's text into a
 * dictionary. AutomatedBrowser uses the result to find the approve button and build its answer.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Goo.Platform;

/// <summary>
/// The first form of a page as a person filling it in sees it: its method and target, its fields
/// with their types and values, and its submit buttons. Enough HTML reading for the pages the game
/// opens itself (a login page); it runs no script.
/// </summary>
internal sealed partial class HtmlForm
{
    private HtmlForm(string method, string? action, List<Field> fields, List<Field> buttons)
    {
        Method = method;
        Action = action;
        Fields = fields;
        Buttons = buttons;
    }

    public string Method { get; }

    /// <summary>The form's target as written; null when it posts back to its own page.</summary>
    public string? Action { get; }

    public IReadOnlyList<Field> Fields { get; }

    public IReadOnlyList<Field> Buttons { get; }

    /// <summary>
    /// Null when the page has no form closed by its own end tag.
    /// </summary>
    public static HtmlForm? FirstIn(string html)
    {
        var form = FormTag().Match(html);
        if (!form.Success)
        {
            return null;
        }

        var attributes = Attributes(form.Groups["attributes"].Value);
        var fields = new List<Field>();
        var buttons = new List<Field>();
        var body = form.Groups["body"].Value;
        foreach (Match input in InputTag().Matches(body))
        {
            var tag = Attributes(input.Groups["attributes"].Value);
            // An input without a type counts as "text". Lower case lets the test below and
            // AutomatedBrowser's switch compare exactly.
            var field = new Field(tag.GetValueOrDefault("name", ""), tag.GetValueOrDefault("type", "text").ToLowerInvariant(), tag.GetValueOrDefault("value", ""));
            (field.Type == "submit" ? buttons : fields).Add(field);
        }

        // These follow the submit inputs in the list, wherever they stand on the page.
        foreach (Match button in ButtonTag().Matches(body))
        {
            var tag = Attributes(button.Groups["attributes"].Value);
            if (tag.GetValueOrDefault("type", "submit").Equals("submit", StringComparison.OrdinalIgnoreCase))
            {
                var label = WebUtility.HtmlDecode(button.Groups["label"].Value).Trim();
                // Without a value attribute the label serves, so <button>Approve</button> gives
                // the value "Approve".
                buttons.Add(new Field(tag.GetValueOrDefault("name", ""), "submit", tag.GetValueOrDefault("value", label)));
            }
        }

        // Upper case makes "post" match AutomatedBrowser's test for "POST"; a form without a
        // method becomes "GET".
        return new HtmlForm(attributes.GetValueOrDefault("method", "get").ToUpperInvariant(), attributes.GetValueOrDefault("action"), fields, buttons);
    }

    private static Dictionary<string, string> Attributes(string text)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (Match attribute in Attribute().Matches(text))
        {
            // An attribute with no value, such as disabled, matches neither group and yields an
            // empty string.
            var value = attribute.Groups["quoted"].Success ? attribute.Groups["quoted"].Value : attribute.Groups["bare"].Value;
            // The first of two attributes with the same name wins, in any case; entities are
            // decoded, so a&amp;b becomes a&b.
            found.TryAdd(attribute.Groups["name"].Value, WebUtility.HtmlDecode(value));
        }

        return found;
    }

    public sealed record Field(string Name, string Type, string Value);

    /// <summary>
    /// The lazy body stops at the first closing tag, and Singleline lets it span line breaks.
    /// </summary>
    [GeneratedRegex(@"<form\b(?<attributes>[^>]*)>(?<body>.*?)</form>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex FormTag();

    [GeneratedRegex(@"<input\b(?<attributes>[^>]*)>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex InputTag();

    [GeneratedRegex(@"<button\b(?<attributes>[^>]*)>(?<label>.*?)</button>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex ButtonTag();

    /// <summary>
    /// Both quote styles capture into the same group name, so Attributes needs to check only one.
    /// </summary>
    [GeneratedRegex(@"(?<name>[A-Za-z_:][-A-Za-z0-9_:.]*)(?:\s*=\s*(?:""(?<quoted>[^""]*)""|'(?<quoted>[^']*)'|(?<bare>[^\s""'>]+)))?", RegexOptions.Singleline)]
    private static partial Regex Attribute();
}
