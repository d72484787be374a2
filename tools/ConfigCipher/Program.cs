/*
 * Converts the ad configuration between plain XML and its enciphered form, and prints scrambled
 * identifiers. Main turns the expected exceptions into a message and exit code 1. Run takes out
 * the settings option, picks the command by its word and argument count, and returns 2 with the
 * usage text when nothing matches. Encrypt and decrypt both obtain their key through PassPhrase.
 */
using EncryptStringSample;
using Game.Ads;
using NoxAdSdk;
using Platform.Crypto;

namespace ConfigCipher;

/// <summary>Writes and reads the enciphered local copy of the ad configuration.</summary>
static class Program
{
    const string Usage = """
        usage:
          ConfigCipher encrypt <plain.xml> <out.xml> [--settings <ads-settings.json>]
          ConfigCipher decrypt <in.xml> [--settings <ads-settings.json>]
          ConfigCipher scramble <identifier>
        The pass phrase is the environment variable PATROLHAULER_CONFIG_PASSPHRASE, else "configPassPhrase" of the
        settings file (default: src/Game/StreamingAssets/ads-settings.json).
        """;

    static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptoFormatException)
        {
            Console.Error.WriteLine("ConfigCipher: " + ex.Message);
            return 1;
        }
    }

    static int Run(string[] args)
    {
        string settingsPath = Path.Combine("src", "Game", "StreamingAssets", AdsSettings.FileName);
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The option may stand anywhere and the last one wins; without a value after it, it
            // counts as an ordinary argument.
            if (args[i] == "--settings" && i + 1 < args.Length) settingsPath = args[++i];
            else rest.Add(args[i]);
        }
        if (rest.Count == 2 && rest[0] == "scramble")
        {
            // the pair swap is its own inverse
            Console.WriteLine(BrisvaneAds.decryptID(rest[1]));
            return 0;
        }
        if (rest.Count == 3 && rest[0] == "encrypt")
        {
            string plain = File.ReadAllText(rest[1]);
            // The parse is only a check: the text is enciphered as read, and a rejected one leaves
            // the output file untouched.
            if (ConfigXml.TryParse(plain, out string error) == null)
            {
                Console.Error.WriteLine($"ConfigCipher: {rest[1]}: {error}");
                return 1;
            }
            File.WriteAllText(rest[2], StringCipher.Encrypt(plain, PassPhrase(settingsPath)) + "\n");
            return 0;
        }
        if (rest.Count == 2 && rest[0] == "decrypt")
        {
            Console.Write(StringCipher.Decrypt(File.ReadAllText(rest[1]), PassPhrase(settingsPath)));
            return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static string PassPhrase(string settingsPath)
    {
        // The full path is taken first so that a bare file name yields the current folder, not an
        // empty string.
        string dir = Path.GetDirectoryName(Path.GetFullPath(settingsPath))!;
        // Load receives only the folder, so a different file name is refused here rather than
        // dropped unnoticed.
        if (!string.Equals(Path.GetFileName(settingsPath), AdsSettings.FileName, StringComparison.Ordinal))
            throw new IOException($"the settings file must be named {AdsSettings.FileName}");
        var s = AdsSettings.Load(dir);
        // A problem is only reported; the run goes on if there is a pass phrase.
        if (s.Problem != null) Console.Error.WriteLine("ConfigCipher: " + s.Problem);
        if (string.IsNullOrEmpty(s.ConfigPassPhrase)) throw new IOException("no pass phrase in the settings or the environment");
        return s.ConfigPassPhrase;
    }
}
