/*
 * Tests the enciphered configuration from the cipher up to the start of the game. The first tests
 * pin the layout, key derivation and error type of StringCipher; the next ones decipher and parse
 * the copies that sit beside the test binary; the last ones cover where the pass phrase comes from
 * and that it stays out of the log. Parsing stores its results in static fields of BrisvaneAds and
 * AdIDs and in the engine's settings, so those tests create an engine first and read the results
 * back from there.
 */
using System.Security.Cryptography;
using System.Text;
using EncryptStringSample;
using Game.Ads;
using NoxAdSdk;
using Platform.Core;
using Platform.Crypto;

namespace Game.Tests.Ads;

public class ConfigCipherTests
{
    const string Pass = "T3stPassPhrase01";

    [Fact]
    public void Enciphered_text_is_salt_iv_and_whole_256_bit_blocks_and_deciphers_back()
    {
        // The two added characters take 2 and 3 bytes in UTF-8, so a length counted in characters
        // instead of bytes would be wrong below.
        string plain = ConfigDoc.Build("doc") + "é✓";
        string a = StringCipher.Encrypt(plain, Pass), b = StringCipher.Encrypt(plain, Pass);
        byte[] raw = Convert.FromBase64String(a);
        int body = Encoding.UTF8.GetByteCount(plain);
        // 32 bytes of salt and 32 of IV come first, then the padded body. Padding adds at least
        // one byte: 100 bytes fill 4 blocks (128), and 96 bytes also take 4, because an exact
        // multiple gets a whole extra block.
        Assert.Equal(64 + (body / 32 + 1) * 32, raw.Length);
        Assert.NotEqual(a, b); // fresh salt and IV each time
        Assert.Equal(plain, StringCipher.Decrypt(a, Pass));
        Assert.Equal(plain, StringCipher.Decrypt(b, Pass));
    }

    [Fact]
    public void The_key_is_pbkdf2_sha1_over_the_salt_with_1000_iterations()
    {
        // Fixed, distinct salt and IV values make the output predictable and would expose the two
        // being swapped.
        byte[] salt = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        byte[] iv = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();
        string text = StringCipher.Encrypt("<r/>", Pass, salt, iv);
        byte[] raw = Convert.FromBase64String(text);
        Assert.Equal(salt, raw[..32]);
        Assert.Equal(iv, raw[32..64]);
        // the same key derived by the framework's own PBKDF2 deciphers the body
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Pass), salt, 1000, HashAlgorithmName.SHA1, 32);
        Assert.Equal("<r/>", Encoding.UTF8.GetString(Rijndael256.Decrypt(key, iv, raw[64..])));
        Assert.Equal(256, StringCipher.Keysize);
        Assert.Equal(1000, StringCipher.DerivationIterations);
    }

    public static TheoryData<string, string> BadCopies()
    {
        string good = StringCipher.Encrypt(ConfigDoc.Build("doc"), Pass);
        byte[] raw = Convert.FromBase64String(good);
        // The damage hits different stages: "!" is not a Base64 character, 5 bytes less leaves a
        // broken block, 32 bytes less removes the block that holds the padding, and 64 bytes alone
        // leave no body.
        return new()
        {
            { "wrong pass phrase", StringCipher.Encrypt(ConfigDoc.Build("doc"), "Wr0ngPassPhrase9") },
            { "damaged Base64", good[..20] + "!!" + good[22..] },
            { "truncated ciphertext", Convert.ToBase64String(raw[..^5]) },
            { "one block missing", Convert.ToBase64String(raw[..^32]) },
            { "salt and IV only", Convert.ToBase64String(raw[..64]) },
            { "empty", "" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCopies))]
    public void A_damaged_copy_is_a_format_error(string what, string text)
    {
        // The name is there to label the case in the test results.
        _ = what;
        Assert.Throws<CryptoFormatException>(() => StringCipher.Decrypt(text, Pass));
    }

    [Fact]
    public void No_pass_phrase_is_a_format_error()
        => Assert.Throws<CryptoFormatException>(() => StringCipher.Decrypt(StringCipher.Encrypt("<r/>", Pass), ""));

    static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", file);

    [Fact]
    public void The_shipped_settings_and_local_copy_sit_beside_the_binary_and_decipher_to_a_complete_document()
    {
        // The lookup that returns null keeps environment variables of the machine from replacing
        // the pass phrase in the file.
        var settings = AdsSettings.Load(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), _ => null);
        Assert.Matches("^[A-Za-z0-9]{16}$", settings.ConfigPassPhrase);
        Assert.False(string.IsNullOrEmpty(settings.ApplicationId));
        string copy = File.ReadAllText(Shipped(settings.ApplicationId + ".xml"));

        string plain = StringCipher.Decrypt(copy, settings.ConfigPassPhrase!);

        using var engine = TestEngine.Create();
        BrisvaneAds.temp_parsingxml(plain);
        Assert.StartsWith("https://", BrisvaneAds.xmlURL);
        Assert.StartsWith("test-", AdIDs._bannerAdUnitId);
        // every attribute was there: the parse reached the end and set up the networks
        Assert.StartsWith("test-", engine.Settings.GetString("StartAppID"));
    }

    [Fact]
    public void The_shipped_resource_copy_is_complete_plain_xml_with_fake_identifiers()
    {
        using var engine = TestEngine.Create();
        var settings = AdsSettings.Load(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), _ => null);
        // Set before readDataLocally, which takes no arguments and so has to find its input in
        // static state.
        BrisvaneAds.packageName = settings.ApplicationId;
        BrisvaneAds.readDataLocally();

        Assert.True(BrisvaneAds.isDataRead);
        Assert.StartsWith("https://", BrisvaneAds.xmlURL);
        // The common "test-res-" prefix shows that the values came from the resource copy and not
        // from another document.
        foreach (string? id in new[] { AdIDs.AdmobBannerID, AdIDs.StartAppID, AdIDs._bannerAdUnitId, AdIDs._interstitialOnSelectionId,
                     AdIDs._interstitialOnGpEndId, AdIDs._interstitialOnExit, AdIDs._VideoOnRewardId, AdIDs._NativeAdID, AdIDs.FlurryID })
            Assert.Matches("^test-res-[a-z-]+-0001$", id);
        Assert.StartsWith("test-", engine.Settings.GetString("StartAppID"));
    }

    [Fact]
    public void The_environment_overrides_the_pass_phrase_and_a_missing_settings_file_leaves_none()
    {
        // A new folder name for each run keeps parallel or earlier runs from sharing the settings
        // file.
        string dir = Path.Combine(Path.GetTempPath(), "ph-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "{ \"applicationId\": \"com.x.y\", \"configPassPhrase\": \"fromTheFile00001\" }");
        Assert.Equal("fromTheFile00001", AdsSettings.Load(dir, _ => null).ConfigPassPhrase);
        Assert.Equal("fromTheEnv000001", AdsSettings.Load(dir, 
            n => n == AdsSettings.PassPhraseVariable ? "fromTheEnv000001" : null).ConfigPassPhrase);

        // A missing folder does not throw: the pass phrase is null, the id is empty, and Problem
        // names the file.
        var none = AdsSettings.Load(Path.Combine(dir, "absent"), _ => null);
        Assert.Null(none.ConfigPassPhrase);
        Assert.Equal("", none.ApplicationId);
        Assert.Contains(AdsSettings.FileName, none.Problem);

        // JSON cut off in the middle is likewise not thrown to the caller; it leaves no pass
        // phrase.
        File.WriteAllText(Path.Combine(dir, AdsSettings.FileName), "{ \"configPassPhrase\": ");
        Assert.Null(AdsSettings.Load(dir, _ => null).ConfigPassPhrase);
    }

    [Fact]
    public void Start_up_takes_the_pass_phrase_from_the_settings_and_never_logs_it()
    {
        using var s = new AdStartup();
        // The live document and the local copy must be in place before Start, which loads the
        // splash.
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        s.Start();
        Assert.True(s.Pump(() => s.InMenu));
        Assert.Equal(AdStartup.PassPhrase, AdIDs.Cipher_Passwords);
        // The log is searched for the pass phrase and, on the next line, for an identifier from
        // the live document.
        Assert.DoesNotContain(s.Engine.Log.Recent, l => l.Contains(AdStartup.PassPhrase, StringComparison.Ordinal));
        Assert.DoesNotContain(s.Engine.Log.Recent, l => l.Contains(ConfigDoc.Value("live", "_bannerAdUnitId"), StringComparison.Ordinal));
    }
}
