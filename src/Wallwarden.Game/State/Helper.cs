using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

/// <summary>
/// The save codec: a record becomes XML, the XML's UTF-8 bytes are encrypted with AES-256
/// (CBC, zero IV, PKCS#7) and the result is written as Base64. The same record always gives
/// the same text, so local and cloud copies compare equal.
/// </summary>
public static class Helper
{
    /// <summary>The cipher key, read once from the settings; its UTF-8 bytes are the 256-bit AES key.</summary>
    internal static readonly string key = GameSettings.Current.SaveKey;

    private static readonly byte[] s_zeroIv = new byte[16];

    // The check has a key of its own, derived from the save key: one key is never used for two jobs.
    private static readonly byte[] s_checkKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(key), 32, info: "Wallwarden save check"u8.ToArray());

    /// <summary>The record as encoded save text.</summary>
    public static string Serialize<T>(T toSerialize) where T : IXmlRecord<T>
        => EncryptString(key, toSerialize.ToXml());

    /// <summary>Reads encoded save text back into a new record.</summary>
    /// <exception cref="InvalidDataException">
    /// The text is not Base64, does not decrypt with the key (another key or damaged text),
    /// or is not the XML of a record. No partial record is ever returned.
    /// </exception>
    public static T Deserialize<T>(string toDeserialize) where T : IXmlRecord<T> => Decode(toDeserialize, T.FromXml);

    /// <summary>Like <see cref="Deserialize{T}"/> for the player's record, naming the elements the text lacks in <paramref name="missing"/>.</summary>
    /// <exception cref="InvalidDataException">As for <see cref="Deserialize{T}"/>.</exception>
    internal static SaveData DeserializeSave(string text, List<string> missing) => Decode(text, xml => SaveDataXml.Read(xml, missing));

    /// <summary>
    /// The integrity check kept beside a save text: an HMAC-SHA256 of its UTF-8 bytes under a key
    /// derived from the save key, as Base64. Any change of the text, or a text written under
    /// another key, gives another check.
    /// </summary>
    public static string IntegrityCheck(string saveText) => Convert.ToBase64String(HMACSHA256.HashData(s_checkKey, Encoding.UTF8.GetBytes(saveText)));

    private static T Decode<T>(string toDeserialize, Func<string, T> read)
    {
        string xml;
        try
        {
            xml = DecryptString(key, toDeserialize);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"The save text is not Base64 ({e.Message})", e);
        }
        catch (CryptographicException e)
        {
            throw new InvalidDataException($"The save text does not decrypt: another key or damaged text ({e.Message})", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"The save text decrypts to bytes that are not UTF-8 ({e.Message})", e);
        }
        try
        {
            return read(xml);
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            throw new InvalidDataException($"The save text is not a readable record ({e.Message})", e);
        }
    }

    internal static string EncryptString(string key, string plainText)
    {
        using var aes = CreateCipher(key);
        // GetBytes never writes a byte-order mark.
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), s_zeroIv, PaddingMode.PKCS7));
    }

    /// <exception cref="FormatException">Not Base64.</exception>
    /// <exception cref="CryptographicException">The padding is wrong: another key or damaged text.</exception>
    /// <exception cref="DecoderFallbackException">The plain bytes are not UTF-8.</exception>
    internal static string DecryptString(string key, string cipherText)
    {
        var cipher = Convert.FromBase64String(cipherText);
        // Nothing to decrypt: an empty text is left for the XML step to refuse.
        if (cipher.Length == 0) return "";
        using var aes = CreateCipher(key);
        ReadOnlySpan<byte> plain = aes.DecryptCbc(cipher, s_zeroIv, PaddingMode.PKCS7);
        if (plain.StartsWith(Encoding.UTF8.Preamble)) plain = plain[Encoding.UTF8.Preamble.Length..];
        // Bytes that are not UTF-8 are damage, not text to be patched with U+FFFD (checked first: a throwing decoder is slower).
        if (!System.Text.Unicode.Utf8.IsValid(plain)) throw new DecoderFallbackException("the decrypted bytes are not UTF-8");
        return Encoding.UTF8.GetString(plain);
    }

    private static Aes CreateCipher(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
