using System.Security.Cryptography;
using System.Text;

namespace Vorn;

/// <summary>The save files' cipher: AES-128-CBC with PKCS#7 over UTF-8 text, written as Base64.</summary>
public static class SecurityUtil
{
    /// <summary>The initialisation vector, 16 ASCII characters, from the save settings.</summary>
    public static string ivString => SaveSettings.IvString;

    public static string Encrypt(string content, string keyString)
    {
        using var aes = MakeAes(Encoding.ASCII.GetBytes(keyString), Encoding.ASCII.GetBytes(ivString));
        byte[] plain = new UTF8Encoding(false).GetBytes(content);
        byte[] cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> for text that is not a valid cipher.</summary>
    public static string Decrypt(string crypted, string keyString)
    {
        using var aes = MakeAes(Encoding.ASCII.GetBytes(keyString), Encoding.ASCII.GetBytes(ivString));
        byte[] cipher = Convert.FromBase64String(crypted);
        byte[] plain = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
    }

    /// <summary>Reads the salted format of the OpenSSL command-line tool ("Salted__" + 8-byte salt + cipher text).</summary>
    public static string SyncTSDecrypt(string encrypted, string passphrase)
    {
        byte[] all = Convert.FromBase64String(encrypted);
        byte[] salt = all[8..16];
        byte[] cipher = all[16..];
        DeriveKeyAndIV(passphrase, salt, out byte[] key, out byte[] iv);
        return DecryptStringFromBytesAes(cipher, key, iv);
    }

    /// <summary>OpenSSL's MD5 key derivation with one iteration: 32 key bytes, then 16 IV bytes.</summary>
    public static void DeriveKeyAndIV(string passphrase, byte[] salt, out byte[] key, out byte[] iv)
    {
        byte[] pass = Encoding.UTF8.GetBytes(passphrase);
        var concatenated = new List<byte>(48);
        byte[] current = [];
        while (concatenated.Count < 48)
        {
            byte[] input = new byte[current.Length + pass.Length + salt.Length];
            current.CopyTo(input, 0);
            pass.CopyTo(input, current.Length);
            salt.CopyTo(input, current.Length + pass.Length);
            current = MD5.HashData(input);
            concatenated.AddRange(current);
        }

        key = concatenated.GetRange(0, 32).ToArray();
        iv = concatenated.GetRange(32, 16).ToArray();
    }

    public static string DecryptStringFromBytesAes(byte[] cipherText, byte[] key, byte[] iv)
    {
        using var aes = MakeAes(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipherText, iv, PaddingMode.PKCS7));
    }

    /// <summary>MD5 of the string's bytes in the default encoding, as 32 lower-case hexadecimal digits.</summary>
    public static string CalcMD5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.Default.GetBytes(str)));

    private static Aes MakeAes(byte[] key, byte[] iv)
    {
        var aes = Aes.Create();
        aes.Key = key;
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }
}
