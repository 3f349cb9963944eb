using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Sdk;

/// <summary>
/// Keeps the anonymous user record in the data folder, written with the same atomic store as the progress. The
/// file is not readable text: the record is masked with a key drawn from the device id and sealed with a keyed
/// checksum, so a copied or edited file reads as no record rather than as someone else's answer.
/// </summary>
internal static class AnonUserStore
{
    public const string FileName = "sdk-user.dat";
    private const int NonceSize = 16;
    private const int MacSize = 32;
    private static readonly byte[] Salt = "edgewise-sdk-user-v1"u8.ToArray();

    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FileName);

    public static void Save(string path, AnonymusUserData record, string deviceId)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new StoredUser(record.m_uuid, (int)record.m_consentSatus), SdkJson.Default.StoredUser);
        var key = Key(deviceId);
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var sealedBytes = new byte[NonceSize + payload.Length + MacSize];
        nonce.CopyTo(sealedBytes, 0);
        Mask(key, nonce, payload, sealedBytes.AsSpan(NonceSize, payload.Length));
        HMACSHA256.HashData(key, sealedBytes.AsSpan(0, NonceSize + payload.Length), sealedBytes.AsSpan(NonceSize + payload.Length));
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(Convert.ToBase64String(sealedBytes)));
    }

    /// <summary>The stored record; null with a reason when there is none or it cannot be trusted.</summary>
    public static AnonymusUserData? Load(string path, string deviceId, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            var sealedBytes = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (sealedBytes.Length <= NonceSize + MacSize) { problem = "it is too short"; return null; }
            var key = Key(deviceId);
            int payloadLength = sealedBytes.Length - NonceSize - MacSize;
            var expected = HMACSHA256.HashData(key, sealedBytes.AsSpan(0, NonceSize + payloadLength));
            if (!CryptographicOperations.FixedTimeEquals(expected, sealedBytes.AsSpan(NonceSize + payloadLength)))
            {
                problem = "its checksum does not match (changed, or from another device)";
                return null;
            }
            var payload = new byte[payloadLength];
            Mask(key, sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize, payloadLength), payload);
            var stored = JsonSerializer.Deserialize(payload, SdkJson.Default.StoredUser);
            if (stored == null || string.IsNullOrEmpty(stored.Id) || !Enum.IsDefined((ConsentValue)stored.Consent))
            {
                problem = "it holds no valid record";
                return null;
            }
            return new AnonymusUserData(stored.Id, (ConsentValue)stored.Consent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static byte[] Key(string deviceId)
    {
        var id = Encoding.UTF8.GetBytes(deviceId ?? "");
        var material = new byte[Salt.Length + id.Length];
        Salt.CopyTo(material, 0);
        id.CopyTo(material, Salt.Length);
        return SHA256.HashData(material);
    }

    // A keystream of SHA-256 blocks over key, nonce and a counter.
    private static void Mask(byte[] key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<byte> block = stackalloc byte[32];
        var seed = new byte[key.Length + nonce.Length + 4];
        key.CopyTo(seed, 0);
        nonce.CopyTo(seed.AsSpan(key.Length));
        for (int offset = 0, counter = 0; offset < input.Length; offset += 32, counter++)
        {
            BitConverter.TryWriteBytes(seed.AsSpan(key.Length + nonce.Length), counter);
            SHA256.HashData(seed, block);
            int n = Math.Min(32, input.Length - offset);
            for (int i = 0; i < n; i++) output[offset + i] = (byte)(input[offset + i] ^ block[i]);
        }
    }
}
