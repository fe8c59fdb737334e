using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>The optional cipher of the save file's text: AES-256-CBC with PKCS#7 padding, key and IV derived
/// with PBKDF2-HMAC-SHA1 (1000 iterations) from the configured pass phrase and salt.</summary>
public static class StringEncryptor
{
    private const int iterations = 1000;

    public static string Encrypt(string text)
    {
        using var aes = CreateCipher();
        var plain = Encoding.UTF8.GetBytes(text);
        using var encryptor = aes.CreateEncryptor();
        var cipherBytes = encryptor.TransformFinalBlock(plain, 0, plain.Length);
        return Convert.ToBase64String(cipherBytes);
    }

    public static string Decrypt(string text)
    {
        using var aes = CreateCipher();
        var cipherBytes = Convert.FromBase64String(text);
        using var decryptor = aes.CreateDecryptor();
        var plain = decryptor.TransformFinalBlock(cipherBytes, 0, cipherBytes.Length);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    private static Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.KeySize = 256;
        aes.BlockSize = 128;
        GenerateKeyFromPassword(aes.KeySize, out var key, aes.BlockSize, out var iv);
        aes.Key = key;
        aes.IV = iv;
        return aes;
    }

    /// <summary>Key (keySize/8 bytes) then IV (blockSize/8 bytes), both from one PBKDF2 stream in that order.</summary>
    private static void GenerateKeyFromPassword(int keySize, out byte[] key, int blockSize, out byte[] iv)
    {
        var settings = SaveSettings.Current;
        if (string.IsNullOrEmpty(settings.passPhrase) || string.IsNullOrEmpty(settings.salt))
            throw new InvalidOperationException(
                "The save cipher is on but no pass phrase or salt is configured (" + SaveSettings.PassPhraseVariable + ", " + SaveSettings.SaltVariable + ").");
        var salt = Encoding.UTF8.GetBytes(settings.salt);
        int keyLength = keySize / 8, ivLength = blockSize / 8;
        // One derived stream: its first bytes are the key, the following ones the IV.
        var stream = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(settings.passPhrase), salt, iterations, HashAlgorithmName.SHA1, keyLength + ivLength);
        key = stream[..keyLength];
        iv = stream[keyLength..];
    }
}
