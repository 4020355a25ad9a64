/*
 * Translates the message of a JSON reader's exception by matching its wording. Of first strips the
 * message to its bare sentence, then offers it to three helpers in turn, for punctuation, for
 * literals and strings, and for numbers and file ends. Each helper returns null when none of its
 * patterns fit, so the first text found wins and an unmatched message comes out merely cleaned.
 * The patterns at the end depend on the reader's exact English phrases, and their groups carry the
 * offending characters into the new text.
 */
using System.Text.RegularExpressions;

namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// The JSON reader's own fault texts in the words of this project's other content errors: what is wrong in the
/// file and what would be right, never the reader's options or its byte positions (the line and column are
/// reported beside the text). A text it does not know passes through, cleaned of those parts.
/// </summary>
internal static partial class JsonFaultText
{
    private const string ValueKinds = "an object { }, a list [ ], a string in double quotes, a number, true, false or null";

    /// <summary>The text for a reader's message; <paramref name="atEndOfFile"/> when the reader stopped at the file's end.</summary>
    public static string Of(string readerMessage, bool atEndOfFile)
    {
        // Cleaning comes first because the patterns are anchored at the start and expect single
        // spaces between words.
        string text = Clean(readerMessage);
        return PunctuationFault(text) ?? ValueFault(text) ?? NumberOrEndFault(text, atEndOfFile) ?? text;
    }

    // What stands between values and keys: commas, colons, brackets, comments.
    private static string? PunctuationFault(string text)
    {
        Match m;
        if ((m = InvalidStartOfValue().Match(text)).Success)
        {
            // A slash where a value should start is taken as the opening of a comment, so it gets
            // its own text instead of the list of value kinds.
            return m.Groups[1].Value == "/"
                ? "comments are not allowed in content files"
                : $"{Quote(m.Groups[1].Value)} cannot start a value (a value is {ValueKinds})";
        }

        if ((m = InvalidAfterValue().Match(text)).Success)
        {
            // A quote here means another string began with no comma between, as in {"a":1 "b":2}.
            // In the last case the doubled brace prints as one, since the string is interpolated.
            return m.Groups[1].Value switch
            {
                "/" => "comments are not allowed in content files",
                "\"" => "a comma is missing before the next key",
                _ => $"{Quote(m.Groups[1].Value)} after a value: a comma, or the closing '}}' or ']', was expected",
            };
        }

        if ((m = InvalidStartOfKey().Match(text)).Success)
        {
            // For {'a':1} the message starts with three single quotes in a row; the lazy group
            // still captures the middle one, because the pattern needs a quote followed by " is"
            // to end it.
            return m.Groups[1].Value == "'"
                ? "keys and strings take double quotes (\"name\"), not single ones"
                : $"{Quote(m.Groups[1].Value)} where a key was expected: keys are strings in double quotes (\"name\")";
        }

        if ((m = InvalidAfterKey().Match(text)).Success)
        {
            return $"{Quote(m.Groups[1].Value)} after a key: a ':' was expected between the key and its value";
        }

        if ((m = TrailingComma().Match(text)).Success)
        {
            // The group is either "object" or "array", so [1,2,] takes the second text, with the
            // square bracket.
            return m.Groups[1].Value == "object"
                ? "a comma before the closing '}' has nothing after it: take the comma out"
                : "a comma before the closing ']' has nothing after it: take the comma out";
        }

        // This wording, "after a single JSON value", does not fit the earlier "after a value"
        // pattern, so content following a finished root reaches this branch.
        if ((m = AfterSingleValue().Match(text)).Success)
        {
            return $"{Quote(m.Groups[1].Value)} after the end: a content file holds one value, closed once";
        }

        if ((m = NoMatchingOpen().Match(text)).Success)
        {
            return $"{Quote(m.Groups[1].Value)} closes nothing: there is one closing bracket too many, or an opening one is missing";
        }

        return null;
    }

    // A literal, a string or an escape that is not written as JSON writes it.
    private static string? ValueFault(string text)
    {
        Match m;
        if ((m = InvalidLiteral().Match(text)).Success)
        {
            // Group 1 is what the file has and group 2 the literal the reader was expecting:
            // 'trux' and 'true' give "'trux' is not a value: 'true' was expected here".
            return $"{Quote(m.Groups[1].Value)} is not a value: '{m.Groups[2].Value}' was expected here (strings take double quotes)";
        }

        if ((m = InvalidInString().Match(text)).Success)
        {
            // The reader names a control character by its hex code, such as 0x0A for a raw line
            // break, and shows others as themselves; the prefix tells the two apart.
            return m.Groups[1].Value.StartsWith("0x", StringComparison.Ordinal)
                ? $"a control character ({m.Groups[1].Value}) inside a string: write a tab as \\t and a new line as \\n"
                : $"{Quote(m.Groups[1].Value)} inside a string: it must be escaped";
        }

        if ((m = BadEscape().Match(text)).Success)
        {
            // A path typed as "C:\game" ends up here with g as the group, reported as '\g'.
            return $"'\\{m.Groups[1].Value}' is not an escape of a string (\\\" \\\\ \\/ \\b \\f \\n \\r \\t \\uXXXX); a backslash itself is written \\\\";
        }

        if ((m = BadUnicodeEscape().Match(text)).Success)
        {
            return $"{Quote(m.Groups[1].Value)} is not a hex digit: \\u takes four (\\u00E9)";
        }

        return null;
    }

    // Numbers, and a file that ends too soon, holds nothing or nests too deep.
    private static string? NumberOrEndFault(string text, bool atEndOfFile)
    {
        Match m;
        if ((m = LeadingZero().Match(text)).Success)
        {
            // The group is the digit after the zero, so 012 is reported as '01'.
            return $"a number does not start with 0 before another digit ('0{m.Groups[1].Value}')";
        }

        if (BadNumber().IsMatch(text))
        {
            return "a number is cut short: a digit was expected (write 1.0 or 1, -2, 1e3)";
        }

        // Must stay ahead of the plain end-of-number test below: when the text stops right after a
        // number, as in {"a":1, the useful news is the missing bracket, not the number.
        if ((EndOfNumber().IsMatch(text) && atEndOfFile) || UnclosedDepth().IsMatch(text))
        {
            return "the file ends before it is closed: a closing '}' or ']' is missing";
        }

        // Only reached with more text in the file, as in 12x, because the test above has already
        // taken the same message at the file's end.
        if ((m = EndOfNumber().Match(text)).Success)
        {
            return $"{Quote(m.Groups[1].Value)} right after a number: a comma, a space or a closing bracket was expected";
        }

        if (UnclosedString().IsMatch(text))
        {
            return "the file ends inside a string: its closing '\"' is missing";
        }

        if (Empty().IsMatch(text))
        {
            return "the file holds no JSON at all (a scene file holds at least { \"objects\": [] })";
        }

        if ((m = TooDeep().Match(text)).Success)
        {
            return $"nested more than {m.Groups[1].Value} levels deep";
        }

        return null;
    }

    // The reader quotes what it stopped at, which can run over many lines: one error stays one short line.
    private static string Quote(string what)
    {
        string one = Whitespace().Replace(what, " ").Trim();
        // Up to 24 characters are shown whole; 25 or more are cut to 24 plus dots, so the result
        // is at most 29 characters with its quotes. The inner trim avoids a space before the dots.
        return one.Length > 24 ? $"'{one[..24].TrimEnd()}...'" : $"'{one}'";
    }

    // The reader ends its texts with "LineNumber: 2 | BytePositionInLine: 7."; the place is reported apart.
    private static string Clean(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // A message without the position part gives -1 and is kept whole. Trimming the final full
        // stop lets the text stand as a fragment beside the line and column.
        string text = (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
        // Runs after the trim, so the advice is matched without its own full stop; the stop of the
        // sentence before it stays.
        text = text.Replace(" Change the reader options", "", StringComparison.Ordinal);
        return Whitespace().Replace(text, " ");
    }

    /// <summary>
    /// In this and the similar patterns the lazy group ends at the first quote followed by the
    /// fixed phrase, so quotes inside the quoted text do not cut it short. If the reader's wording
    /// differs, nothing breaks: the match fails and the cleaned message is shown.
    /// </summary>
    [GeneratedRegex(@"^'(.*?)' is an invalid start of a value", RegexOptions.Singleline)]
    private static partial Regex InvalidStartOfValue();

    [GeneratedRegex(@"^'(.*?)' is invalid after a value", RegexOptions.Singleline)]
    private static partial Regex InvalidAfterValue();

    [GeneratedRegex(@"^'(.*?)' is an invalid start of a property name", RegexOptions.Singleline)]
    private static partial Regex InvalidStartOfKey();

    [GeneratedRegex(@"^'(.*?)' is invalid after a property name", RegexOptions.Singleline)]
    private static partial Regex InvalidAfterKey();

    [GeneratedRegex(@"^The JSON (object|array) contains a trailing comma")]
    private static partial Regex TrailingComma();

    [GeneratedRegex(@"^'(.*?)' is invalid after a single JSON value", RegexOptions.Singleline)]
    private static partial Regex AfterSingleValue();

    [GeneratedRegex(@"^'(.*?)' is invalid without a matching open", RegexOptions.Singleline)]
    private static partial Regex NoMatchingOpen();

    [GeneratedRegex(@"^'(.*?)' is an invalid JSON literal\. Expected the literal '(\w+)'", RegexOptions.Singleline)]
    private static partial Regex InvalidLiteral();

    [GeneratedRegex(@"^'(.*?)' is invalid within a JSON string", RegexOptions.Singleline)]
    private static partial Regex InvalidInString();

    [GeneratedRegex(@"^'(.*?)' is an invalid escapable character", RegexOptions.Singleline)]
    private static partial Regex BadEscape();

    [GeneratedRegex(@"^'(.*?)' is not a hex digit", RegexOptions.Singleline)]
    private static partial Regex BadUnicodeEscape();

    [GeneratedRegex(@"^Invalid leading zero before '(.*?)'")]
    private static partial Regex LeadingZero();

    /// <summary>
    /// Not anchored, unlike its neighbours: the phrase follows the quoted character, which the
    /// reply does not use and so is not captured.
    /// </summary>
    [GeneratedRegex(@"is invalid within a number")]
    private static partial Regex BadNumber();

    [GeneratedRegex(@"^'(.*?)' is an invalid end of a number", RegexOptions.Singleline)]
    private static partial Regex EndOfNumber();

    [GeneratedRegex(@"^Expected depth to be zero at the end")]
    private static partial Regex UnclosedDepth();

    [GeneratedRegex(@"^Expected end of string, but instead reached end of data")]
    private static partial Regex UnclosedString();

    [GeneratedRegex(@"^The input does not contain any JSON tokens")]
    private static partial Regex Empty();

    [GeneratedRegex(@"^The maximum configured depth of (\d+) has been exceeded")]
    private static partial Regex TooDeep();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
