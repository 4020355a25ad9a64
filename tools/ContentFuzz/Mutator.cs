/*
 * Makes one damaged copy of a file's bytes and a short description of the damage. Mutate picks
 * between byte-level edits, open to every kind of file, and MutateText, which swaps one JSON value
 * for an awkward one and relies on ValueEnd to find where the old value stops. The choices all
 * come from the Random passed in, so the same input and generator state give the same copy.
 * Adding, removing or reordering a draw therefore changes what an existing seed produces.
 */
using System.Text;

namespace SoundBoard.ContentFuzz;

/// <summary>
/// Changes one content file the way careless hands and hostile downloads do: flipped and overwritten bytes,
/// cuts (the middle taken out, the end lost), repeated and inserted runs, and for JSON text also numbers made
/// extreme, strings emptied, values of the wrong kind and deep nesting.
/// </summary>
internal static class Mutator
{
    public static (byte[] Bytes, string What) Mutate(byte[] original, string kind, Random rng)
    {
        // The coin is tossed for JSON only, since && stops early; about half of the JSON copies
        // still get byte-level damage.
        if (kind == "json" && rng.Next(2) == 0)
        {
            return MutateText(Encoding.UTF8.GetString(original), rng);
        }

        // Cases 0, 1 and the default write in place, so they work on a clone and leave the
        // caller's array as it was.
        byte[] b = (byte[])original.Clone();
        int at = b.Length == 0 ? 0 : rng.Next(b.Length);
        switch (rng.Next(7))
        {
            case 0:
                int flips = 1 + rng.Next(8);
                for (int i = 0; i < flips && b.Length > 0; i++)
                {
                    b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                }

                return (b, $"{flips} bits flipped");
            case 1:
                // Headers hold the offsets and counts: overwrite there most of the time.
                at = b.Length == 0 ? 0 : rng.Next(2) == 0 ? rng.Next(Math.Min(b.Length, 512)) : at;
                // Cutting the run to what is left keeps the span in range: with 10 bytes and at 8,
                // at most 2 are set. An empty file gives a run of 0.
                int run = Math.Min(1 + rng.Next(4), b.Length - at);
                byte fill = rng.Next(3) switch { 0 => 0xFF, 1 => 0x00, _ => (byte)rng.Next(256) };
                b.AsSpan(at, run).Fill(fill);
                return (b, $"{run} bytes at {at} set to {fill:X2}");
            case 2:
                return (b[..at], $"cut at {at} of {b.Length}");
            case 3:
                int gone = Math.Min(1 + rng.Next(256), b.Length - at);
                return ([.. b.AsSpan(0, at), .. b.AsSpan(at + gone)], $"{gone} bytes taken out at {at}");
            case 4:
                int twice = Math.Min(1 + rng.Next(4096), b.Length - at);
                // The run is written twice in a row: ABCDE with at 1 and twice 2 becomes ABCBCDE.
                return ([.. b.AsSpan(0, at + twice), .. b.AsSpan(at, twice), .. b.AsSpan(at + twice)], $"{twice} bytes at {at} repeated");
            case 5:
                byte[] noise = new byte[1 + rng.Next(64)];
                rng.NextBytes(noise);
                return ([.. b.AsSpan(0, at), .. noise, .. b.AsSpan(at)], $"{noise.Length} random bytes put in at {at}");
            default:
                int words = 1 + rng.Next(4);
                for (int i = 0; i < words && b.Length >= 4; i++)
                {
                    // The upper bound is exclusive, so the last possible start is Length - 4 and
                    // all four bytes fit. The word goes in high byte first, at any alignment.
                    int w = rng.Next(b.Length - 3);
                    uint v = rng.Next(3) switch { 0 => 0xFFFFFFFF, 1 => 0x7FFFFFFF, _ => (uint)rng.Next() };
                    b[w] = (byte)(v >> 24);
                    b[w + 1] = (byte)(v >> 16);
                    b[w + 2] = (byte)(v >> 8);
                    b[w + 3] = (byte)v;
                }

                return (b, $"{words} words set to extremes");
        }
    }

    private static (byte[], string) MutateText(string text, Random rng)
    {
        // Where values start: after a colon, a bracket or a comma.
        var starts = new List<int>();
        // The scan does not track strings or keys, so a comma before a key also gives a start, and
        // the key itself may then be replaced.
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is ':' or '[' or ',')
            {
                starts.Add(i + 1);
            }
        }

        if (starts.Count == 0)
        {
            // Text without any of the three marks still has to change: {} becomes {}}, which no
            // longer parses.
            return (Encoding.UTF8.GetBytes(text + "}"), "a brace added");
        }

        int at = starts[rng.Next(starts.Count)];
        // Only spaces are skipped. If the value begins on the next line, at stays on the newline,
        // ValueEnd returns it unchanged and the replacement is inserted there.
        while (at < text.Length && text[at] == ' ')
        {
            at++;
        }

        int end = ValueEnd(text, at);
        string[] replacements =
        [
            "1e309", "-1e309", "-2147483649", "2147483648", "99999999999999999999", "-0", "0.0000001", "NaN",
            "\"\"", "\"\\u0000\"", "\"../../../../etc/passwd\"", "\"/dev/zero\"", "null", "true", "[]", "{}",
            new string('[', 70) + new string(']', 70), new string('[', 300) + new string(']', 300),
            "\"" + new string('x', 100_000) + "\"", "{ \"template\": \"x\" }", "{ \"object\": \"\" }",
        ];
        string with = replacements[rng.Next(replacements.Length)];
        string shown = with.Length > 24 ? with[..24] + "..." : with;
        // In {"a": 5} the start after the colon moves from 5 to 6 and the end is 7, so null gives
        // {"a": null}.
        return (Encoding.UTF8.GetBytes(text[..at] + with + text[end..]), $"value at {at} made {shown}");
    }

    // The end of the JSON value starting at `at` (strings, brackets and bare words), or `at` when none.
    private static int ValueEnd(string text, int at)
    {
        if (at >= text.Length)
        {
            return at;
        }

        if (text[at] == '"')
        {
            for (int i = at + 1; i < text.Length; i++)
            {
                if (text[i] == '\\')
                {
                    // Steps over the escaped character, so the \" inside a string does not end it.
                    i++;
                }
                else if (text[i] == '"')
                {
                    return i + 1;
                }
            }

            return text.Length;
        }

        if (text[at] is '[' or '{')
        {
            // Brackets and braces share one depth, without checking that they pair up: [1,{}] goes
            // 1, 2, 1, 0 and ends after the last bracket. Those inside strings are ignored.
            int depth = 0;
            bool inString = false;
            for (int i = at; i < text.Length; i++)
            {
                char c = text[i];
                if (inString)
                {
                    if (c == '\\')
                    {
                        i++;
                    }
                    else if (c == '"')
                    {
                        inString = false;
                    }
                }
                else if (c == '"')
                {
                    inString = true;
                }
                else if (c is '[' or '{')
                {
                    depth++;
                }
                else if (c is ']' or '}' && --depth == 0)
                {
                    return i + 1;
                }
            }

            return text.Length;
        }

        int e = at;
        // Stops at once on a closing bracket, so the start inside [] yields an empty range and the
        // replacement becomes its first element.
        while (e < text.Length && text[e] is not (',' or ']' or '}' or '\n'))
        {
            e++;
        }

        return e;
    }
}
