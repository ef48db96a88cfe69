using System.Security.Cryptography;
using System.Text;

namespace Dashblade.Game.Platform;

/// <summary>The save file on disk: a small header (magic, version, PBKDF2 iterations, salt, nonce, tag)
/// and the entries sealed with AES-GCM, so neither key names nor values can be read or altered unseen.
/// The header is authenticated too. Files are replaced atomically and unreadable ones are kept aside.</summary>
public static class SaveStoreFile
{
    static readonly byte[] Magic = "DBSV"u8.ToArray();
    const byte Version = 1;
    const int Iterations = 150_000;
    // A file claiming far more work than we ever write is not ours; refuse instead of stalling.
    const int MaxIterations = 5_000_000;
    const int SaltSize = 16, NonceSize = 12, TagSize = 16, KeySize = 32;
    const int HeaderSize = 4 + 1 + 4 + SaltSize; // the authenticated part
    const int MaxEntries = 100_000;

    /// <summary>One random salt per run for new files; a file keeps its salt for every rewrite, so the
    /// key is derived once per run and file.</summary>
    static readonly byte[] runSalt = RandomNumberGenerator.GetBytes(SaltSize);
    static readonly Dictionary<string, byte[]> keyCache = new();

    /// <summary>A save holds twenty values; anything near this size is not ours.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Stands in for a crash between writing the temporary file and the rename (tests).</summary>
    internal static Action<string>? FaultBeforeReplace
    {
        get => SaveStoreDisk.FaultBeforeReplace;
        set => SaveStoreDisk.FaultBeforeReplace = value;
    }

    /// <summary>What a file holds once opened: its entries in order, and the salt to keep.</summary>
    public sealed class Contents
    {
        public readonly List<KeyValuePair<string, SaveStoreValue>> Entries = new();
        public byte[] Salt = runSalt;
        public int Iterations = SaveStoreFile.Iterations;
    }

    // The key last made or found: a run rewrites the same file under the same key, and the cache's own key
    // (two hex strings and a join) would be made again at every save.
    static string? lastPassword;
    static byte[]? lastSalt, lastKey;
    static int lastIterations;

    static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt, int iterations)
    {
        lock (keyCache)
        {
            if (lastKey != null && iterations == lastIterations && string.Equals(password, lastPassword, StringComparison.Ordinal)
                && salt.SequenceEqual(lastSalt))
                return lastKey;
            string cacheKey = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(password))) + ":" + Convert.ToHexString(salt) + ":" + iterations;
            if (!keyCache.TryGetValue(cacheKey, out var k))
            {
                k = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, KeySize);
                keyCache[cacheKey] = k;
            }
            (lastPassword, lastSalt, lastIterations, lastKey) = (password, salt.ToArray(), iterations, k);
            return k;
        }
    }

    /// <summary>Works out the key of the save in <paramref name="folder"/> on a worker from the program's start
    /// (the derivation is slow on purpose), so the store opened by the first scene finds it ready. Only the
    /// header is looked at here; the store still reads and checks the whole file when it opens it. Without a
    /// file, the key of the new file this run writes.</summary>
    public static Task DeriveKeyAhead(string folder, string password)
    {
        return Task.Run(() =>
        {
            try
            {
                var file = SaveStoreDisk.ReadCapped(Path.Combine(folder, SaveStore.FileName), MaxFileBytes, out _, out bool missing);
                if (file == null)
                {
                    if (missing) DeriveKey(password, runSalt, Iterations);
                    return;
                }
                if (file.Length < HeaderSize || !file.AsSpan(0, 4).SequenceEqual(Magic) || file[4] != Version) return;
                int iterations = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(5, 4));
                if (iterations >= 1 && iterations <= MaxIterations) DeriveKey(password, file.AsSpan(9, SaltSize).ToArray(), iterations);
            }
            catch (Exception e) { Engine.Core.Log.Write("Save store: the key was not made ahead (" + e.Message + "); it is made when the store opens"); }
        });
    }

    /// <summary>Seals the entries into the bytes of a save file.</summary>
    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, SaveStoreValue>> entries, string password, byte[] salt, int iterations)
    {
        var plain = EntriesToBytes(entries);
        var file = Seal(plain, password, salt, iterations);
        CryptographicOperations.ZeroMemory(plain);
        return file;
    }

    /// <summary>The entries before sealing: the count, then each key, its kind and its value.</summary>
    internal static byte[] EntriesToBytes(IReadOnlyList<KeyValuePair<string, SaveStoreValue>> entries)
    {
        byte[] plain;
        using (var ms = new MemoryStream())
        using (var w = new BinaryWriter(ms, Encoding.UTF8))
        {
            WriteEntries(w, entries);
            plain = ms.ToArray();
        }
        return plain;
    }

    static void WriteEntries(BinaryWriter w, IReadOnlyList<KeyValuePair<string, SaveStoreValue>> entries)
    {
        w.Write(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, v) = entries[i];
            w.Write(key);
            v.Write(w);
        }
        w.Flush();
    }

    /// <summary>The size of a save file whose body is <paramref name="plainLength"/> bytes.</summary>
    internal static int FileSizeFor(int plainLength) => HeaderSize + NonceSize + TagSize + plainLength;

    /// <summary>Seals any bytes as a save file's body (tests seal damaged bodies to reach the entry reader).</summary>
    internal static byte[] Seal(byte[] plain, string password, byte[] salt, int iterations)
    {
        var file = new byte[FileSizeFor(plain.Length)];
        using var aes = new AesGcm(DeriveKey(password, salt, iterations), TagSize);
        SealInto(aes, plain, salt, iterations, file);
        return file;
    }

    /// <summary>Fills <paramref name="file"/> (exactly <see cref="FileSizeFor"/> bytes) with the sealed file:
    /// header, a fresh nonce, the tag and the cipher text, every byte written.</summary>
    static void SealInto(AesGcm aes, ReadOnlySpan<byte> plain, ReadOnlySpan<byte> salt, int iterations, Span<byte> file)
    {
        Magic.CopyTo(file);
        file[4] = Version;
        BitConverter.TryWriteBytes(file.Slice(5, 4), iterations);
        if (!BitConverter.IsLittleEndian) file.Slice(5, 4).Reverse();
        salt.CopyTo(file.Slice(9, SaltSize));
        var nonce = file.Slice(HeaderSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = file.Slice(HeaderSize + NonceSize, TagSize);
        var cipher = file.Slice(HeaderSize + NonceSize + TagSize, plain.Length);
        aes.Encrypt(nonce, plain, cipher, tag, file[..HeaderSize]);
    }

    // Every save of a run goes through the same buffers and cipher object (the store writes after each change;
    // building them each time was most of what a save allocated). Guarded by the lock: one save at a time.
    static readonly object sealGate = new();
    static readonly MemoryStream plainStream = new();
    static readonly BinaryWriter plainWriter = new(plainStream, Encoding.UTF8, leaveOpen: true);
    static byte[] fileBuffer = Array.Empty<byte>();
    static AesGcm? sealAes;
    static byte[]? sealAesKey;

    /// <summary>Seals the entries and replaces <paramref name="path"/> with them atomically (the bytes of
    /// <see cref="Encode"/>, but through reused buffers: only the filled part is ever written, and the entries
    /// in the clear are wiped from the buffer once sealed).</summary>
    internal static void WriteSealed(string path, IReadOnlyList<KeyValuePair<string, SaveStoreValue>> entries, string password, byte[] salt, int iterations)
    {
        lock (sealGate)
        {
            try
            {
                plainStream.SetLength(0);
                WriteEntries(plainWriter, entries);
                var plain = plainStream.GetBuffer().AsSpan(0, (int)plainStream.Length);
                int size = FileSizeFor(plain.Length);
                if (fileBuffer.Length < size) fileBuffer = new byte[Math.Max(size, 2 * fileBuffer.Length)];
                var key = DeriveKey(password, salt, iterations);
                if (!ReferenceEquals(key, sealAesKey))
                {
                    sealAes?.Dispose();
                    sealAes = null;
                    sealAes = new AesGcm(key, TagSize);
                    sealAesKey = key;
                }
                SealInto(sealAes!, plain, salt, iterations, fileBuffer.AsSpan(0, size));
                SaveStoreDisk.WriteAtomic(path, fileBuffer.AsSpan(0, size));
            }
            finally
            {
                CryptographicOperations.ZeroMemory(plainStream.GetBuffer().AsSpan(0, (int)plainStream.Length));
                plainStream.SetLength(0);
            }
        }
    }

    /// <summary>Opens the bytes of a save file; null (with a reason) when they are not a file of ours
    /// sealed with this password, or are damaged.</summary>
    public static Contents? Decode(byte[] file, string password, out string reason)
    {
        try { return DecodeCore(file, password, out reason); }
        catch (Exception e)
        {
            // Whatever the bytes are, a damaged file is "unreadable", never a failed start.
            reason = "damaged (" + e.GetType().Name + ")";
            return null;
        }
    }

    static Contents? DecodeCore(byte[] file, string password, out string reason)
    {
        reason = "";
        if (file.Length < HeaderSize + NonceSize + TagSize || !file.AsSpan(0, 4).SequenceEqual(Magic))
        { reason = "not a save file or cut short"; return null; }
        if (file[4] != Version) { reason = "unknown save file version " + file[4]; return null; }
        Span<byte> it = stackalloc byte[4];
        file.AsSpan(5, 4).CopyTo(it);
        if (!BitConverter.IsLittleEndian) it.Reverse();
        int iterations = BitConverter.ToInt32(it);
        if (iterations < 1 || iterations > MaxIterations) { reason = "damaged header"; return null; }
        var salt = file.AsSpan(9, SaltSize).ToArray();
        var plain = new byte[file.Length - HeaderSize - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(DeriveKey(password, salt, iterations), TagSize);
            aes.Decrypt(file.AsSpan(HeaderSize, NonceSize), file.AsSpan(HeaderSize + NonceSize + TagSize), file.AsSpan(HeaderSize + NonceSize, TagSize), plain, file.AsSpan(0, HeaderSize));
        }
        catch (CryptographicException)
        {
            reason = "damaged, or sealed with another password";
            return null;
        }
        var contents = new Contents { Salt = salt, Iterations = iterations };
        try
        {
            using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
            int n = r.ReadInt32();
            if (n < 0 || n > MaxEntries) { reason = "damaged entries"; return null; }
            for (int i = 0; i < n; i++)
            {
                string key = r.ReadString();
                var v = SaveStoreValue.Read(r);
                contents.Entries.Add(new(key, v));
            }
            if (r.BaseStream.Position != r.BaseStream.Length) { reason = "damaged entries"; return null; }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException)
        {
            reason = "damaged entries";
            return null;
        }
        return contents;
    }

    /// <summary>Replaces a file atomically (see <see cref="SaveStoreDisk.WriteAtomic"/>).</summary>
    public static void WriteAtomic(string path, byte[] bytes) => SaveStoreDisk.WriteAtomic(path, bytes);

    /// <summary>Moves an unreadable file aside (see <see cref="SaveStoreDisk.MoveAside"/>).</summary>
    public static string? MoveAside(string path, DateTime utcNow) => SaveStoreDisk.MoveAside(path, utcNow);
}
