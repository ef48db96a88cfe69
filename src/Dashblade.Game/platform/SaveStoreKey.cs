namespace Dashblade.Game.Platform;

/// <summary>A key name as the game passes it: the bare key, optionally followed by options after a '?'
/// ("Souls?encrypt=true&amp;password=..."). The bare key is the real key; options are read, never stored.</summary>
public readonly struct SaveStoreKey
{
    public readonly string Key;
    public readonly bool Encrypt;
    /// <summary>The password named in the options, or null when none was given.</summary>
    public readonly string? Password;

    SaveStoreKey(string key, bool encrypt, string? password) { Key = key; Encrypt = encrypt; Password = password; }

    public static SaveStoreKey Parse(string keyWithOptions)
    {
        int q = keyWithOptions.IndexOf('?');
        if (q < 0) return new SaveStoreKey(keyWithOptions, false, null);
        string key = keyWithOptions.Substring(0, q);
        bool encrypt = false;
        string? password = null;
        foreach (var part in keyWithOptions.Substring(q + 1).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue; // an option without a value means nothing
            string name = part.Substring(0, eq), value = part.Substring(eq + 1);
            if (name.Equals("encrypt", StringComparison.OrdinalIgnoreCase))
                encrypt = value.Equals("true", StringComparison.OrdinalIgnoreCase);
            else if (name.Equals("password", StringComparison.OrdinalIgnoreCase))
                password = value;
            // other options are not ours; ignored
        }
        return new SaveStoreKey(key, encrypt, password);
    }

    /// <summary>The bare key of a key name with or without options.</summary>
    public static string Bare(string keyWithOptions)
    {
        int q = keyWithOptions.IndexOf('?');
        return q < 0 ? keyWithOptions : keyWithOptions.Substring(0, q);
    }

    /// <summary>Never shows the password.</summary>
    public override string ToString() => Key;
}
