using System.Security.Cryptography;

namespace Kobrin.Client.Session;

/// <summary>
/// Encryption at rest for the credential store: AES-GCM under a random key kept in an owner-only file
/// in the data folder. A file that does not decrypt (changed, or another key) reads as nothing.
/// </summary>
public sealed class StoreProtection
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly byte[] key;

    private StoreProtection(byte[] key) => this.key = key;

    /// <summary>Reads the key file, creating it with a fresh random key the first time.</summary>
    public static StoreProtection OpenOrCreate(string keyPath)
    {
        if (File.Exists(keyPath))
        {
            var existing = File.ReadAllBytes(keyPath);
            if (existing.Length == 32)
                return new StoreProtection(existing);
            AtomicFile.SetAside(keyPath);
        }
        var fresh = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(keyPath, fresh, ownerOnly: true);
        return new StoreProtection(fresh);
    }

    public byte[] Protect(byte[] plain)
    {
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize));
        return output;
    }

    public byte[]? Unprotect(byte[] sealedBytes)
    {
        if (sealedBytes.Length < NonceSize + TagSize)
            return null;
        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain);
            return plain;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }
}
