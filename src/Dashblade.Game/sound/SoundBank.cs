using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Game.Audio;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Sound;

/// <summary>Every clip of the game, synthesized by code once per run (in parallel) and kept in memory; the
/// whole bank is also cached in the data folder so later starts only read it back.</summary>
public static class SoundBank
{
    const string CacheFile = "soundcache-v1.bin";
    const uint CacheMagic = 0x43534244; // "DBSC"

    /// <summary>Clips that loop (music and ambience).</summary>
    public static readonly string[] LoopingClips = { "menuMusic", "gameMusic", "levelLoad", "menuAmbientSound" };

    static readonly (string name, Func<AudioClip> make)[] recipes = BuildRecipes();
    static Dictionary<string, AudioClip>? clips;
    static readonly object gate = new();

    /// <summary>How the bank was last obtained, for the log and benchmarks.</summary>
    public static string LastSource { get; private set; } = "";
    public static double LastSeconds { get; private set; }

    /// <summary>Every clip name, in the sound manager's field order.</summary>
    public static IEnumerable<string> Names { get { foreach (var r in recipes) yield return r.name; } }

    static AudioClip Fx(string name, float[] s) => new(name, s, Synth.Rate, 1);
    static AudioClip Music(string name, float[] s) => new(name, s, MusicComposer.Rate, 2);

    static (string, Func<AudioClip>)[] BuildRecipes()
    {
        var list = new List<(string, Func<AudioClip>)>
        {
            ("menuMusic", () => Music("menuMusic", MusicComposer.Menu())),
            ("menuAmbientSound", () => Music("menuAmbientSound", MusicComposer.Ambience())),
            ("caligraphy", () => Fx("caligraphy", SoundUi.Caligraphy())),
            ("symbolButton", () => Fx("symbolButton", SoundUi.SymbolButton())),
            ("button", () => Fx("button", SoundUi.Button())),
            ("levelTeleport", () => Fx("levelTeleport", SoundMagic.LevelTeleport())),
            ("count", () => Fx("count", SoundUi.Count())),
            ("gameMusic", () => Music("gameMusic", MusicComposer.Game())),
            ("gong", () => Fx("gong", SoundSteel.Gong())),
            ("teleportSpawn", () => Fx("teleportSpawn", SoundMagic.TeleportSpawn())),
            ("levelCompleteExplosion", () => Fx("levelCompleteExplosion", SoundMagic.LevelCompleteExplosion())),
            ("slowmo", () => Fx("slowmo", SoundMagic.Slowmo())),
            ("levelLoad", () => Music("levelLoad", MusicComposer.LevelLoad())),
            ("menuSwoosh", () => Fx("menuSwoosh", SoundUi.MenuSwoosh())),
            ("gameOver", () => Fx("gameOver", SoundUi.GameOver())),
            ("levelCompleteStinger", () => Fx("levelCompleteStinger", SoundUi.LevelCompleteStinger())),
            ("witchShield", () => Fx("witchShield", SoundSteel.WitchShield())),
            ("witchFireball", () => Fx("witchFireball", SoundMagic.WitchFireball())),
            ("reaperScytheAttack", () => Fx("reaperScytheAttack", SoundSteel.ScytheAttack())),
            ("reaperScytheStomp", () => Fx("reaperScytheStomp", SoundMagic.ReaperScytheStomp())),
            ("reaperProjectileLaunch", () => Fx("reaperProjectileLaunch", SoundMagic.ReaperProjectileLaunch())),
            ("reaperProjectileImpact", () => Fx("reaperProjectileImpact", SoundMagic.ReaperProjectileImpact())),
            ("reaperDeath", () => Fx("reaperDeath", SoundVoices.ReaperDeath())),
            ("ninjaDash", () => Fx("ninjaDash", SoundUi.NinjaDash())),
            ("ninjaStep", () => Fx("ninjaStep", SoundUi.NinjaStep())),
            ("ninjaUnsheath", () => Fx("ninjaUnsheath", SoundSteel.Unsheath())),
            ("ninjaSheath", () => Fx("ninjaSheath", SoundSteel.Sheath())),
            ("ninjaDeathBurn", () => Fx("ninjaDeathBurn", SoundMagic.NinjaDeathBurn())),
            ("ninjaRevive", () => Fx("ninjaRevive", SoundMagic.NinjaRevive())),
            ("ninjaReviveGrunt", () => Fx("ninjaReviveGrunt", SoundVoices.NinjaReviveGrunt())),
            ("ninjaSoulPickup", () => Fx("ninjaSoulPickup", SoundMagic.NinjaSoulPickup())),
        };
        for (int i = 0; i < 5; i++) { int k = i; list.Add(($"ninjaGrunt{k + 1}", () => Fx($"ninjaGrunt{k + 1}", SoundVoices.NinjaGrunt(k)))); }
        for (int i = 0; i < 7; i++) { int k = i; list.Add(($"ninjaAttack{k + 1}", () => Fx($"ninjaAttack{k + 1}", SoundVoices.NinjaAttack(k)))); }
        for (int i = 0; i < 5; i++) { int k = i; list.Add(($"ninjaDeath{k + 1}", () => Fx($"ninjaDeath{k + 1}", SoundVoices.NinjaDeath(k)))); }
        for (int i = 0; i < 15; i++) { int k = i; list.Add(($"monsterDie{k + 1}", () => Fx($"monsterDie{k + 1}", SoundVoices.MonsterDie(k)))); }
        for (int i = 0; i < 8; i++) { int k = i; list.Add(($"clash{k + 1}", () => Fx($"clash{k + 1}", SoundSteel.Clash(k)))); }
        return list.ToArray();
    }

    /// <summary>The clip of that name (synthesizing or loading the bank on first use), or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => All.TryGetValue(name, out var c) ? c : null;

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All
    {
        get
        {
            if (clips != null) return clips;
            lock (gate)
            {
                clips ??= Load();
                return clips;
            }
        }
    }

    /// <summary>Starts reading the bank from the cache in <paramref name="folder"/> (or making it) on a worker
    /// thread, so the window and the first frame do not wait for it; whoever asks for a clip first waits only
    /// for what is left.</summary>
    public static void Preload(string folder)
    {
        if (clips != null) return;
        Task.Run(() =>
        {
            try { lock (gate) clips ??= Load(folder, writeAside: true); }
            catch (Exception e) { Log.Write("Sound bank: reading ahead failed (" + e.Message + "); it is made when first asked for"); }
        });
    }

    /// <summary>Puts every clip into the sound manager's clip field of the same name.</summary>
    internal static void AssignClips(SoundManager sm)
    {
        var all = All;
        foreach (var f in typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(AudioClip) && all.TryGetValue(f.Name, out var clip)) f.SetValue(sm, clip);
    }

    static Task? cacheWrite;

    /// <summary>Waits (a while at most) for a cache still being written after a synthesis (the program's end).</summary>
    public static void FinishCacheWrite()
    {
        try { cacheWrite?.Wait(TimeSpan.FromSeconds(20)); }
        catch (AggregateException e) { Log.Write("Sound cache not written: " + e.InnerException?.Message); }
    }

    /// <summary>Reads the cache, or synthesizes the bank and writes the cache (on another worker when
    /// <paramref name="writeAside"/>: whoever waits for the clips does not wait for the file).</summary>
    static Dictionary<string, AudioClip> Load(string? folder = null, bool writeAside = false)
    {
        var sw = Stopwatch.StartNew();
        string? path = folder != null ? Path.Combine(folder, CacheFile) : CachePath();
        if (path != null)
        {
            var cached = TryReadCache(path);
            if (cached != null)
            {
                LastSource = "cache"; LastSeconds = sw.Elapsed.TotalSeconds;
                Log.Write($"Sound bank read from the cache: {cached.Count} clips in {LastSeconds:0.000} s");
                return cached;
            }
        }
        var made = Synthesize();
        LastSource = "synthesis"; LastSeconds = sw.Elapsed.TotalSeconds;
        Log.Write($"Sound bank synthesized: {made.Count} clips in {LastSeconds:0.00} s");
        if (path != null)
        {
            if (writeAside) cacheWrite = Task.Run(() => TryWriteCache(path, made));
            else TryWriteCache(path, made);
        }
        return made;
    }

    /// <summary>Synthesizes the whole bank (every core helps; music tracks are the long ones, started first).</summary>
    internal static Dictionary<string, AudioClip> Synthesize(bool parallel = true)
    {
        var order = new int[recipes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => IsLooping(recipes[b].name).CompareTo(IsLooping(recipes[a].name)));
        var made = new AudioClip[recipes.Length];
        if (parallel) Parallel.ForEach(order, i => made[i] = recipes[i].make());
        else foreach (int i in order) made[i] = recipes[i].make();
        var d = new Dictionary<string, AudioClip>(recipes.Length);
        for (int i = 0; i < recipes.Length; i++) d[recipes[i].name] = made[i];
        return d;
    }

    public static bool IsLooping(string name) => Array.IndexOf(LoopingClips, name) >= 0;

    /// <summary>Where the cache lives when not in the data folder (a replay plays in a folder of its own
    /// but uses the player's cache).</summary>
    public static string? CacheFolder { get; set; }

    static string? CachePath()
    {
        var dir = CacheFolder ?? Application.persistentDataPath;
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, CacheFile);
    }

    // The cache belongs to the build that wrote it: a different build synthesizes afresh.
    static Guid BuildId => typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The bank is about 23 MB; a cache far larger is not ours.</summary>
    const long MaxCacheBytes = 256L * 1024 * 1024;

    static string[] RecipeNames()
    {
        var names = new string[recipes.Length];
        for (int i = 0; i < names.Length; i++) names[i] = recipes[i].name;
        return names;
    }

    /// <summary>The cached bank, or null (a rebuild follows) for a cache that is missing, of another build,
    /// or damaged in any way: whatever the bytes are, reading them never stops the game.</summary>
    internal static Dictionary<string, AudioClip>? TryReadCache(string path)
    {
        using var fs = SaveStoreDisk.OpenCapped(path, MaxCacheBytes, out var reason, out bool missing, 1 << 16);
        if (fs == null) return missing ? null : Rejected(reason);
        return TryReadCache(fs, RecipeNames(), BuildId);
    }

    /// <summary>Reads a cache of the clips <paramref name="names"/>; any damage gives null, never an exception.</summary>
    internal static Dictionary<string, AudioClip>? TryReadCache(Stream fs, IReadOnlyList<string> names, Guid buildId)
    {
        try { return ReadCache(fs, names, buildId); }
        catch (Exception e) { return Rejected(e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>Reads a cache of exactly the clips <paramref name="names"/> written by build <paramref name="buildId"/>.
    /// The file is read whole and its headers checked first; then the clips are checked and turned into samples
    /// on every core at once (touching 45 MB of fresh sample memory is most of a start's cost, and it spreads).</summary>
    static Dictionary<string, AudioClip>? ReadCache(Stream fs, IReadOnlyList<string> names, Guid buildId)
    {
        long length = fs.Length;
        if (length < 24 + HashSize || length > MaxCacheBytes) return Rejected("not a sound cache");
        var file = GC.AllocateUninitializedArray<byte>((int)length);
        fs.ReadExactly(file);
        if (fs.ReadByte() >= 0) return Rejected("it grew while it was read");
        var span = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != CacheMagic) return Rejected("not a sound cache");
        // Written by another build: normal after an update, and not worth a word in the log.
        if (new Guid(span.Slice(4, 16)) != buildId) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        if (count != names.Count) return Rejected("wrong number of clips");

        var heads = new ClipHead[count];
        int at = 24, end = file.Length - HashSize;
        for (int k = 0; k < count; k++)
        {
            // The name as its length byte and its characters (names are short and plain).
            string name = names[k];
            if (at + 1 + name.Length + 12 > end || file[at] != name.Length || !span.Slice(at + 1, name.Length).SequenceEqual(NameBytes(name)))
                return Rejected("unexpected clip where " + name + " belongs");
            at += 1 + name.Length;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(span[at..]), channels = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            int n = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 8)..]);
            at += 12;
            if (n < 0 || (long)n * 2 > end - at || channels is not (1 or 2) || rate is <= 0 or > 384000) return Rejected("damaged clip header");
            heads[k] = new ClipHead(name, at, n, rate, channels);
            at += n * 2;
        }
        if (at != end) return Rejected("bytes after the last clip");

        // The work in pieces of about the same size, so every core has a share however long the music is:
        // the checksum's blocks, and runs of each clip's samples.
        var made = new float[count][];
        for (int k = 0; k < count; k++) made[k] = GC.AllocateUninitializedArray<float>(heads[k].Samples);
        var runs = new List<(int clip, int from, int to)>();
        for (int k = 0; k < count; k++)
            for (int from = 0; from < heads[k].Samples || from == 0; from += RunSamples)
                runs.Add((k, from, Math.Min(heads[k].Samples, from + RunSamples)));
        int blocks = (end - 24 + HashBlock - 1) / HashBlock;
        var blockHashes = new byte[blocks * HashSize];
        Parallel.For(0, Math.Max(blocks, runs.Count), j =>
        {
            if (j < blocks)
            {
                int from = 24 + j * HashBlock;
                SHA256.HashData(file.AsSpan(from, Math.Min(HashBlock, end - from)), blockHashes.AsSpan(j * HashSize, HashSize));
            }
            if (j < runs.Count)
            {
                var (k, a, b) = runs[j];
                ToFloats(MemoryMarshal.Cast<byte, short>(file.AsSpan(heads[k].PcmAt + a * 2, (b - a) * 2)), made[k].AsSpan(a, b - a));
            }
        });
        // A flipped bit in the samples would otherwise play as a click for the rest of the run.
        if (!span[end..].SequenceEqual(SHA256.HashData(blockHashes))) return Rejected("checksum does not match");
        var d = new Dictionary<string, AudioClip>(count);
        for (int k = 0; k < count; k++) d[heads[k].Name] = new AudioClip(heads[k].Name, made[k], heads[k].Rate, heads[k].Channels);
        return d;
    }

    readonly record struct ClipHead(string Name, int PcmAt, int Samples, int Rate, int Channels);
    const int HashSize = 32;
    /// <summary>The checksum is the SHA-256 of the SHA-256s of the body's blocks of this size (after the 24-byte head).</summary>
    const int HashBlock = 1 << 20;
    const int RunSamples = 1 << 18;

    static byte[] NameBytes(string name)
    {
        var b = System.Text.Encoding.UTF8.GetBytes(name);
        // Clip names are plain and short: one byte per character, one length byte.
        if (b.Length != name.Length || b.Length > 127) throw new ArgumentException("clip names are short plain words: " + name);
        return b;
    }

    // Millions of samples at every start: compiled fully at once rather than run through the quick first tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void ToFloats(ReadOnlySpan<short> pcm, Span<float> dst)
    {
        const float scale = 1f / 32767f;
        int i = 0;
        // A vector of samples at a time: widened to ints, converted, scaled.
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<short>.Count, half = Vector<int>.Count;
            var k = new Vector<float>(scale);
            for (; i <= pcm.Length - w; i += w)
            {
                Vector.Widen(new Vector<short>(pcm.Slice(i, w)), out var lo, out var hi);
                (Vector.ConvertToSingle(lo) * k).CopyTo(dst.Slice(i, half));
                (Vector.ConvertToSingle(hi) * k).CopyTo(dst.Slice(i + half, half));
            }
        }
        for (; i < pcm.Length; i++) dst[i] = pcm[i] * scale;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void ToPcm(ReadOnlySpan<float> samples, Span<short> dst)
    {
        for (int i = 0; i < samples.Length; i++) dst[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
    }

    static Dictionary<string, AudioClip>? Rejected(string why)
    {
        Log.Write("Sound cache unreadable, synthesizing again: " + why);
        return null;
    }

    internal static void TryWriteCache(string path, Dictionary<string, AudioClip> d)
    {
        string? tmp = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // A fresh temp file of unpredictable name: a link planted beside the cache is never written through.
            using (var fs = SaveStoreDisk.CreateTemp(full, out var t, 1 << 16))
            {
                tmp = t;
                WriteCache(fs, RecipeNames(), d, BuildId);
                fs.Flush(true);
            }
            SaveStoreDisk.ReplaceWith(tmp, full);
            tmp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write("Sound cache not written: " + e.Message);
        }
        finally
        {
            if (tmp != null) { try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
    }

    /// <summary>Writes the clips <paramref name="names"/> of <paramref name="d"/> as a cache of build <paramref name="buildId"/>:
    /// the magic, the build and the count (24 bytes), then per clip its name (a length byte and the characters),
    /// rate, channels, sample count and 16-bit samples; last the checksum (see <see cref="HashBlock"/>).</summary>
    internal static void WriteCache(Stream fs, IReadOnlyList<string> names, Dictionary<string, AudioClip> d, Guid buildId)
    {
        long size = 0;
        foreach (var n in names) size += 1 + NameBytes(n).Length + 12 + d[n].samples.Length * 2L;
        if (24 + size + HashSize > MaxCacheBytes) throw new IOException("the sound bank is too large to cache");
        var body = GC.AllocateUninitializedArray<byte>((int)size);
        int at = 0;
        foreach (var n in names)
        {
            var c = d[n];
            var name = NameBytes(c.name);
            body[at] = (byte)name.Length;
            name.CopyTo(body, at + 1);
            at += 1 + name.Length;
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at), c.sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at + 4), c.channels);
            BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(at + 8), c.samples.Length);
            at += 12;
            ToPcm(c.samples, MemoryMarshal.Cast<byte, short>(body.AsSpan(at, c.samples.Length * 2)));
            at += c.samples.Length * 2;
        }
        int blocks = (body.Length + HashBlock - 1) / HashBlock;
        var blockHashes = new byte[blocks * HashSize];
        for (int j = 0; j < blocks; j++)
            SHA256.HashData(body.AsSpan(j * HashBlock, Math.Min(HashBlock, body.Length - j * HashBlock)), blockHashes.AsSpan(j * HashSize, HashSize));
        Span<byte> head = stackalloc byte[24];
        BinaryPrimitives.WriteUInt32LittleEndian(head, CacheMagic);
        buildId.TryWriteBytes(head.Slice(4, 16));
        BinaryPrimitives.WriteInt32LittleEndian(head[20..], names.Count);
        fs.Write(head);
        fs.Write(body);
        fs.Write(SHA256.HashData(blockHashes));
        fs.Flush();
    }

    /// <summary>Writes every clip as a 16-bit WAV named after its field into the folder; returns how many.</summary>
    public static int ExportWavs(string directory)
    {
        Directory.CreateDirectory(directory);
        int n = 0;
        foreach (var (name, clip) in All)
        {
            WavWriter.Write(clip, Path.Combine(directory, name + ".wav"));
            n++;
        }
        return n;
    }
}
