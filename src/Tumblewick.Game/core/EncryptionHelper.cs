using System.Security.Cryptography;
using System.Text;

namespace Tumblewick.Game;

/// <summary>
/// The save file's envelope: Triple DES (two-key: the MD5 digest of the pass phrase, key 3 = key 1),
/// ECB mode, PKCS#7 padding, Base64 text. The pass phrase comes from the game's configuration
/// (<see cref="GameConfig"/>); the built-in default opens every save written so far.
/// </summary>
public static class EncryptionHelper
{
    public const string DefaultPassPhrase = "quartzplinkbog4817$";

    /// <summary>The pass phrase in use.</summary>
    public static string hash = DefaultPassPhrase;

    public static string Encrypt(string input)
    {
        var plain = new UTF8Encoding(false).GetBytes(input);
        using var tdes = MakeCipher();
        return Convert.ToBase64String(tdes.EncryptEcb(plain, PaddingMode.PKCS7));
    }

    /// <summary>Deciphers a save text. Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="CryptographicException"/> for a wrong key or a damaged cipher text (bad padding).</summary>
    public static string Decrypt(string input)
    {
        var data = Convert.FromBase64String(input);
        using var tdes = MakeCipher();
        var plain = tdes.DecryptEcb(data, PaddingMode.PKCS7);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }

    private static TripleDES MakeCipher()
    {
        byte[] digest;
        using (var md5 = MD5.Create()) digest = md5.ComputeHash(Encoding.UTF8.GetBytes(hash));
        // Two-key Triple DES spelled out as three keys: key 1, key 2, key 1 again.
        var key = new byte[24];
        Array.Copy(digest, 0, key, 0, 16);
        Array.Copy(digest, 0, key, 16, 8);
        var tdes = TripleDES.Create();
        tdes.Key = key;
        return tdes;
    }
}
