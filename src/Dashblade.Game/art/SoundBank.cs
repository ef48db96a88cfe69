using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Game.Audio;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Art;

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
            try { lock (gate) clips ??= Load(folder); }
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

    static Dictionary<string, AudioClip> Load(string? folder = null)
    {
        var sw = Stopwatch.StartNew();
        string? path = folder != null ? Path.Combine(folder, CacheFile) : CachePath();
        if (path != null)
        {
            var cached = TryReadCache(path);
            if (cached != null)
            {
                LastSource = "cache"; LastSeconds = sw.Elapsed.TotalSeconds;
                return cached;
            }
        }
        var made = Synthesize();
        LastSource = "synthesis"; LastSeconds = sw.Elapsed.TotalSeconds;
        Log.Write($"Sound bank synthesized: {made.Count} clips in {LastSeconds:0.00} s");
        if (path != null) TryWriteCache(path, made);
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

    /// <summary>Reads a cache of exactly the clips <paramref name="names"/> written by build <paramref name="buildId"/>.</summary>
    static Dictionary<string, AudioClip>? ReadCache(Stream fs, IReadOnlyList<string> names, Guid buildId)
    {
        using var r = new BinaryReader(fs, System.Text.Encoding.UTF8, leaveOpen: true);
        if (fs.Length < 24 || r.ReadUInt32() != CacheMagic) return Rejected("not a sound cache");
        // Written by another build: normal after an update, and not worth a word in the log.
        if (new Guid(r.ReadBytes(16)) != buildId) return null;
        int count = r.ReadInt32();
        if (count != names.Count) return Rejected("wrong number of clips");
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var d = new Dictionary<string, AudioClip>(count);
        byte[] raw = Array.Empty<byte>();
        for (int k = 0; k < count; k++)
        {
            string name = r.ReadString();
            if (name != names[k]) return Rejected("unexpected clip " + (name.Length > 40 ? name[..40] : name));
            int rate = r.ReadInt32(), channels = r.ReadInt32(), n = r.ReadInt32();
            if (n < 0 || (long)n * 2 > fs.Length - fs.Position || channels is not (1 or 2) || rate is <= 0 or > 384000) return Rejected("damaged clip header");
            if (raw.Length < n * 2) raw = new byte[n * 2];
            fs.ReadExactly(raw, 0, n * 2);
            HashClip(hash, name, rate, channels, raw.AsSpan(0, n * 2));
            var s = new float[n];
            ToFloats(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(raw.AsSpan(0, n * 2)), s);
            d[name] = new AudioClip(name, s, rate, channels);
        }
        // A flipped bit in the samples would otherwise play as a click for the rest of the run.
        if (!r.ReadBytes(32).AsSpan().SequenceEqual(hash.GetHashAndReset())) return Rejected("checksum does not match");
        if (fs.Position != fs.Length) return Rejected("bytes after the checksum");
        return d;
    }

    // Millions of samples at every start: compiled fully at once rather than run through the quick first tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void ToFloats(ReadOnlySpan<short> pcm, Span<float> dst)
    {
        const float scale = 1f / 32767f;
        for (int i = 0; i < pcm.Length; i++) dst[i] = pcm[i] * scale;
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

    static void HashClip(IncrementalHash hash, string name, int rate, int channels, ReadOnlySpan<byte> pcm)
    {
        Span<byte> head = stackalloc byte[12];
        BitConverter.TryWriteBytes(head, rate);
        BitConverter.TryWriteBytes(head[4..], channels);
        BitConverter.TryWriteBytes(head[8..], pcm.Length);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
        hash.AppendData(head);
        hash.AppendData(pcm);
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

    /// <summary>Writes the clips <paramref name="names"/> of <paramref name="d"/> as a cache of build <paramref name="buildId"/>.</summary>
    internal static void WriteCache(Stream fs, IReadOnlyList<string> names, Dictionary<string, AudioClip> d, Guid buildId)
    {
        using var w = new BinaryWriter(fs, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(CacheMagic);
        w.Write(buildId.ToByteArray());
        w.Write(names.Count);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] raw = Array.Empty<byte>();
        foreach (var name in names)
        {
            var c = d[name];
            w.Write(c.name); w.Write(c.sampleRate); w.Write(c.channels); w.Write(c.samples.Length);
            if (raw.Length < c.samples.Length * 2) raw = new byte[c.samples.Length * 2];
            ToPcm(c.samples, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(raw.AsSpan(0, c.samples.Length * 2)));
            w.Write(raw, 0, c.samples.Length * 2);
            HashClip(hash, c.name, c.sampleRate, c.channels, raw.AsSpan(0, c.samples.Length * 2));
        }
        w.Write(hash.GetHashAndReset());
        w.Flush();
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
