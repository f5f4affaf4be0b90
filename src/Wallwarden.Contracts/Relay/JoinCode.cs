using System.Security.Cryptography;

namespace Wallwarden.Contracts.Relay;

/// <summary>
/// Join codes of relay allocations: six characters from 32 symbols (digits and upper-case
/// letters without I, L, O and U, so none is read as another), drawn from a cryptographic
/// source. Typed codes are case-insensitive; nothing else is accepted as a code.
/// </summary>
public static class JoinCode
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int Length = 6;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code in its stored form (upper case, surrounding white space dropped), or null when the text is not a code.</summary>
    public static string? Normalise(string? text)
    {
        if (text is null) return null;
        var s = text.AsSpan().Trim();
        if (s.Length != Length) return null;
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            var c = char.ToUpperInvariant(s[i]);
            if (!Alphabet.Contains(c)) return null;
            code[i] = c;
        }
        return new string(code);
    }

    public static bool IsValid(string? text) => Normalise(text) is not null;

    public static string Problem => $"A join code is {Length} letters and digits.";
}
