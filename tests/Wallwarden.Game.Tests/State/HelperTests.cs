/*
 * Checks how Helper turns a save record into encrypted Base64 text and back, and how it refuses
 * text that holds no record. The TestHost set-up fixes the clock and the settings first, because
 * new records and the key depend on them. Round trips use the world's own key, and OtherKey serves
 * where the key must be a different or a known one.
 */
using System.Text;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class HelperTests : IDisposable
{
    private const string OtherKey = "t86qtjp6oatvomwqvnzl05ydikpfuurs";

    private readonly TestHost _test = new(seed: 1, setUp: static () =>
    {
        // A new record takes its lastTime from this clock. With a running clock, two records made
        // moments apart could give different text.
        Clock.Current = new FixedClock(StoreHost.Now, StoreHost.UtcNow);
        GameSettings.Current = GameSettings.Load("", static _ => null);
    });

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_new_record_comes_back_whole_with_its_five_empty_last_player_slots()
    {
        var record = new SaveData();

        var back = Helper.Deserialize<SaveData>(Helper.Serialize(record));

        // Comparing the XML covers whatever the record writes out, without naming the fields here.
        Assert.Equal(record.ToXml(), back.ToXml());
        Assert.Equal(new string?[5], back.lastPlayersIds);
        Assert.Equal(StoreHost.Now, back.lastTime);
    }

    [Fact]
    public void The_same_record_always_gives_the_same_standard_base64_text()
    {
        var first = Helper.Serialize(new SaveData());
        var second = Helper.Serialize(new SaveData());

        Assert.Equal(first, second);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", first);
    }

    [Fact]
    public void The_cipher_is_aes_256_cbc_with_a_zero_iv_over_utf8()
    {
        // Worked out independently with a command-line AES tool, three blocks long so CBC chaining shows.
        Assert.Equal("aXhrmwZkKyrueP3kL2yZmZFOVZtL8ZMiqx6rNMCExG0j9mvL1akXTZFlWfdThrJb", Helper.EncryptString(OtherKey, "Wallwarden keeps the wall, always."));
    }

    /// <summary>
    /// Blocks are 16 bytes and padding adds at least one: 15 bytes fill one block, while 16 need a
    /// second that is all padding.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    public void Padding_rounds_up_to_whole_blocks_and_a_full_block_when_already_whole(int plainBytes, int cipherBytes)
    {
        // The letter a is one byte in UTF-8, so the string's length is also its byte count.
        var cipher = Convert.FromBase64String(Helper.EncryptString(OtherKey, new string('a', plainBytes)));

        Assert.Equal(cipherBytes, cipher.Length);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_skipped_when_decrypting()
    {
        var xml = "\uFEFF" + new SaveData { coin = 77 }.ToXml();

        Assert.Equal(77, Helper.Deserialize<SaveData>(Helper.EncryptString(Helper.key, xml)).coin);
    }

    [Fact]
    public void Text_encrypted_with_another_key_never_yields_a_record()
    {
        var foreign = Helper.EncryptString(OtherKey, new SaveData().ToXml());

        // A wrong key usually spoils the padding, but now and then the padding looks valid and
        // only the XML fails. Both must end in the same exception.
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(foreign));
    }

    /// <summary>
    /// The cases fail at different stages: the Base64, the block length (AAAA is only three bytes),
    /// the decryption, the XML, the root's name, and numbers that are no number or exceed 32 bits.
    /// </summary>
    public static TheoryData<string> NotARecord => new()
    {
        "",
        "%%% not base64 %%%",
        "AAAA",
        Convert.ToBase64String(new byte[32]),
        Encrypted("not xml"),
        Encrypted("<Other><coin>1</coin></Other>"),
        Encrypted("<SaveData><coin>1</coin>"),
        Encrypted("<SaveData><coin>lots</coin></SaveData>"),
        Encrypted("<SaveData><coin>99999999999</coin></SaveData>"),
        Encrypted("<SaveData /><SaveData />"),
    };

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void Text_that_is_not_an_encoded_record_fails_with_no_record(string text)
    {
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(text));
    }

    // Made before any world runs, so under the build's key, which is the test world's too.
    private static string Encrypted(string xml) => Helper.EncryptString(GameSettings.DefaultSaveKey, xml);
}
