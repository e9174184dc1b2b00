using CsCheck;

namespace Domora.Testing;

/// <summary>
/// Generators of mutated texts for fuzzing readers: a valid text from a corpus with one to four
/// edits that break structure (cut, delete, duplicate, insert a character, swap in a JSON token).
/// Every sample has its own seed, which a failure reports (<c>CsCheck_Seed</c> replays it), and the
/// number of texts comes from the environment so a longer campaign is the same command.
/// </summary>
public static class TextMutation
{
    /// <summary>Texts a run feeds in unless <c>CsCheck_Iter</c> asks for more (it counts texts here, not batches).</summary>
    public const int DefaultTexts = 10_000;

    private const string Characters = "{}[]\":,\\ \t\n0123456789-+.eE aZ\u0000\u001f\u00e9\u4e2d\ud83d\ude00\ufeff\ud800";

    private static readonly string[] Tokens =
    [
        "null", "true", "false", "0", "-1", "1e999", "-1e999", "1e-999", "NaN", "Infinity", "99999999999999999999999",
        "\"\"", "[]", "{}", "[[[[[[[[", "{\"a\":", "\"\\u0000\"", "\"\\ud800\"", "\"callId\"", "\"data\"", "\"methodName\"",
        "\"parameter\"", "\"format\"", "\"entries\"", "\"key\"", "\"file\"", "\"../x\"", "\"/etc/passwd\"", "\"a\\\\b\"",
    ];

    /// <summary>How many texts this run feeds in: <c>CsCheck_Iter</c> when set, else <see cref="DefaultTexts"/>.</summary>
    public static long TextCount =>
        long.TryParse(Environment.GetEnvironmentVariable("CsCheck_Iter"), out var n) && n > 0 ? n : DefaultTexts;

    /// <summary>One of <paramref name="corpus"/> with one to four random edits.</summary>
    public static Gen<string> Of(IReadOnlyList<string> corpus) =>
        from text in Gen.Int[0, corpus.Count - 1].Select(i => corpus[i])
        from edits in Edit.Array[1, 4]
        select edits.Aggregate(text, (t, edit) => edit(t));

    private static Gen<Func<string, string>> Edit =>
        from kind in Gen.Int[0, 5]
        from at in Gen.Double.Unit
        from length in Gen.Int[1, 16]
        from c in Gen.Int[0, Characters.Length - 1].Select(i => Characters[i])
        from token in Gen.Int[0, Tokens.Length - 1].Select(i => Tokens[i])
        select (Func<string, string>)(t =>
        {
            var i = (int)(at * t.Length);
            var span = Math.Min(length, t.Length - i);
            return kind switch
            {
                0 => t[..i],
                1 => t.Remove(i, span),
                2 => t.Insert(i, t.Substring(i, span)),
                3 => t.Insert(i, c.ToString()),
                4 => t.Remove(i, span).Insert(i, token),
                _ => t.Insert(i, token),
            };
        });
}
