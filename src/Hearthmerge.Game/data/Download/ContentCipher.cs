using System.Security.Cryptography;
using System.Text;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// The cache file format: a fresh 16-byte vector, then the AES-128-CBC/PKCS#7 ciphertext of the UTF-8 text.
/// There is no integrity check, so a damaged file may also decrypt to garbage; callers parse what they get.
/// </summary>
public sealed class ContentCipher
{
    public const int KeyBytes = 16;
    public const int VectorBytes = 16;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _key;

    public ContentCipher(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyBytes) throw new ArgumentException($"The cache key must be {KeyBytes} bytes.", nameof(key));
        _key = (byte[])key.Clone();
    }

    /// <summary>The key as the settings hold it. The message never quotes the text: it is the key.</summary>
    public static ContentCipher FromHex(string? hex)
    {
        byte[] key;
        try
        {
            key = Convert.FromHexString(hex ?? "");
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("The content cache key is not hexadecimal.");
        }
        if (key.Length != KeyBytes) throw new InvalidOperationException($"The content cache key must be {KeyBytes} bytes.");
        return new ContentCipher(key);
    }

    public byte[] Encrypt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using Aes aes = Create();
        aes.GenerateIV();
        byte[] cipher = aes.EncryptCbc(Utf8.GetBytes(text), aes.IV, PaddingMode.PKCS7);
        var data = new byte[VectorBytes + cipher.Length];
        aes.IV.CopyTo(data, 0);
        cipher.CopyTo(data, VectorBytes);
        return data;
    }

    /// <summary>Throws <see cref="CryptographicException"/> on data that is short, badly padded or not UTF-8.</summary>
    public string Decrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < VectorBytes + 16) throw new CryptographicException("The cache file is too short.");
        using Aes aes = Create();
        byte[] plain = aes.DecryptCbc(data.AsSpan(VectorBytes), data.AsSpan(0, VectorBytes), PaddingMode.PKCS7);
        try
        {
            return Utf8.GetString(plain);
        }
        catch (ArgumentException e)
        {
            throw new CryptographicException("The cache file does not decrypt to text.", e);
        }
    }

    private Aes Create()
    {
        Aes aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }
}
